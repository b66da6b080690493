namespace Kelvaron.Mvcs;

/// <summary>
/// Marks a property or field to be filled by the injection binder. With a name (an enum value or a text)
/// the member is filled from the binding made under that name.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    public InjectAttribute() { }

    public InjectAttribute(object name)
    {
        Name = InjectionBinder.NormalizeName(name);
    }

    /// <summary>The binding name; null for the unnamed binding.</summary>
    public object? Name { get; }
}

/// <summary>Marks a parameterless method to run once the members of a new or injected object are filled.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class PostConstructAttribute : Attribute
{
}

/// <summary>Marks the constructor the injector uses; without one it takes the public constructor with the most parameters.</summary>
[AttributeUsage(AttributeTargets.Constructor)]
public sealed class ConstructAttribute : Attribute
{
}
