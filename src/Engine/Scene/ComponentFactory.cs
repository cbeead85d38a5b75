using System.Linq.Expressions;

namespace Gridfall.Engine;

/// <summary>
/// Makes components of one type. <c>new T()</c> in shared generic code goes through the activator, which
/// costs a large arena's build milliseconds; a type made often gets a compiled constructor call instead,
/// and a type made a few times never pays for compiling one.
/// </summary>
internal static class ComponentFactory<T> where T : Component, new()
{
    /// <summary>Instances made through the activator before the constructor call is compiled.</summary>
    private const int CompileAfter = 256;

    private static Func<T>? s_compiled;
    private static int s_made;

    public static T Create()
    {
        if (s_compiled is { } compiled) return compiled();
        // Runtimes on other threads may race here: at worst the call is compiled twice.
        if (++s_made >= CompileAfter) s_compiled = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
        return new T();
    }
}
