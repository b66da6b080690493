using System.Runtime.InteropServices;

namespace Kelvaron.Engine;

/// <summary>
/// What stands at a path when it is no regular file: opening a pipe for reading waits until something writes to it,
/// and a device may never end, so a store reads only regular files. The kind is asked of the file system without
/// opening the file (a link is followed to what it names).
/// </summary>
public static class FileKind
{
    /// <summary>
    /// "a pipe", "a device", "a socket" (or "not a regular file") for what is there and is neither a regular file nor
    /// a folder; null for a regular file, a folder, nothing at all, or where the kind cannot be asked.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        return mode switch
        {
            RegularFile or Folder => null,
            Pipe => "a pipe",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    // The kernel's statx record has one layout on every architecture: the mode is a 16-bit field at byte 28.
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int Pipe = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int RegularFile = 0x8000;
    private const int Socket = 0xC000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
