/*
 * Checks that Marked returns methods flagged AggressiveOptimization, then runs Compile over both
 * assemblies, where the only demand is that nothing throws.
 */
using System.Reflection;

namespace Gridfall.Engine.Tests;

public sealed class MethodWarmupTests
{
    [Fact]
    public void FindsTheMarkedMethodsOfTheEngineAndThePhysicsAndCompilesThem()
    {
        var engine = MethodWarmup.Marked(typeof(Runtime).Assembly).ToList();
        var physics = MethodWarmup.Marked(typeof(Jitter2.World).Assembly).ToList();

        Assert.Contains(engine, m => m.DeclaringType == typeof(ObjectRegistry) && m.Name == "Compact");
        Assert.NotEmpty(physics);
        Assert.All(engine.Concat(physics), m =>
        {
            Assert.NotEqual((MethodImplAttributes)0, m.GetMethodImplementationFlags() & MethodImplAttributes.AggressiveOptimization);
            // A method with open type parameters cannot be compiled ahead until its type arguments
            // are known.
            Assert.False(m.ContainsGenericParameters);
        });

        MethodWarmup.Compile([typeof(Runtime).Assembly, typeof(Jitter2.World).Assembly]);
    }
}
