namespace Kelvaron.Mvcs;

/// <summary>A binding that cannot be made or a request that cannot be fulfilled.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message) : base(message) { }

    public InjectionException(string message, Exception inner) : base(message, inner) { }
}
