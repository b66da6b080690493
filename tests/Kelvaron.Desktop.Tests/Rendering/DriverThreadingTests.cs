using System.Runtime.InteropServices;
using Kelvaron.Desktop.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

public class DriverThreadingTests
{
    [Fact]
    public void An_unset_switch_is_turned_on_where_the_driver_reads_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        string name = "KELVARON_TEST_GLTHREAD_" + Guid.NewGuid().ToString("N");
        Assert.Null(DriverThreading.Read(name));
        Assert.Equal("true", DriverThreading.Request(name));
        Assert.Equal("true", DriverThreading.Read(name));
    }

    [Theory]
    [InlineData("false")]
    [InlineData("true")]
    [InlineData("0")]
    public void A_value_the_player_set_is_left_as_it_is(string chosen)
    {
        if (!OperatingSystem.IsLinux()) return;
        string name = "KELVARON_TEST_GLTHREAD_" + Guid.NewGuid().ToString("N");
        Assert.Equal(0, setenv(name, chosen, 1));
        Assert.Equal(chosen, DriverThreading.Request(name));
        Assert.Equal(chosen, DriverThreading.Read(name));
    }

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
