using Waketrail.Engine.Routines;

namespace Waketrail.Engine.Tests.Routines;

/// <summary>Calls by method name, as named messages, delayed calls and content events make them.</summary>
public sealed class MethodInvokerTests
{
    private class Target
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("Ping");
        public bool Asked() { Calls.Add("Asked"); return true; }
        public void Count(int n) => Calls.Add($"Count {n}");
        public void Scale(float f) => Calls.Add($"Scale {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        public IEnumerable<int> Named(string s) { Calls.Add($"Named {s ?? "null"}"); return []; }
        private void Hidden() => Calls.Add("Hidden");
        public virtual void Turn() => Calls.Add("base Turn");
        public void Two(int a, int b) => Calls.Add("Two");
    }

    private sealed class Derived : Target
    {
        public override void Turn() => Calls.Add("derived Turn");
    }

    [Theory]
    [InlineData("Ping", null, "Ping")]
    [InlineData("Asked", null, "Asked")]                 // a result is dropped
    [InlineData("Count", 3, "Count 3")]
    [InlineData("Count", null, "Count 0")]               // no argument: the parameter's default
    [InlineData("Count", 7L, "Count 7")]                 // content numbers convert
    [InlineData("Scale", 1.5, "Scale 1.5")]
    [InlineData("Named", "x", "Named x")]
    [InlineData("Named", 5, "Named null")]               // a wrong reference type passes nothing
    [InlineData("Hidden", null, "Hidden")]               // private and inherited methods are found
    [InlineData("Turn", null, "derived Turn")]           // virtual calls reach the override
    public void Calls_the_named_method_with_its_argument(string name, object? argument, string expected)
    {
        var target = new Derived();
        var invoker = MethodInvoker.Find(typeof(Derived), name);
        Assert.NotNull(invoker);
        invoker.Invoke(target, argument);
        Assert.Equal([expected], target.Calls);
    }

    [Theory]
    [InlineData("Two")]
    [InlineData("Missing")]
    public void Methods_with_two_parameters_or_none_of_that_name_are_not_found(string name) =>
        Assert.Null(MethodInvoker.Find(typeof(Target), name));
}
