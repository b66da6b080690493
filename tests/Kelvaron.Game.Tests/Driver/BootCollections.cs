using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: CollectionBehavior("Kelvaron.Game.Tests.Driver.BootCollections", "Kelvaron.Game.Tests")]

namespace Kelvaron.Game.Tests.Driver;

/// <summary>
/// Test collections as xunit makes them by default (one a class, or the one a class names), except that every class
/// in <see cref="GameDriver.Collection"/> gets a collection of its own: each boot has its own engine host, data
/// folder, clock, log capture and per-thread state, so the boots run side by side with each other and with the other
/// classes. The classes that measure the whole process keep to <see cref="AloneCollection"/>, after all the others.
/// </summary>
public sealed class BootCollections : IXunitTestCollectionFactory
{
    private readonly ITestAssembly _assembly;
    private readonly CollectionPerClassTestCollectionFactory _default;
    private readonly ConcurrentDictionary<string, ITestCollection> _boots = new(StringComparer.Ordinal);

    public BootCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        _assembly = testAssembly;
        _default = new CollectionPerClassTestCollectionFactory(testAssembly, diagnosticMessageSink);
    }

    public string DisplayName => "collection per class, a boot's class on its own";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).FirstOrDefault()?.GetConstructorArguments().FirstOrDefault() as string;
        if (named != GameDriver.Collection) return _default.Get(testClass);
        return _boots.GetOrAdd(testClass.Name, name => new TestCollection(_assembly, null, GameDriver.Collection + ": " + name));
    }
}
