using System.Reflection;

namespace Gridfall.Engine;

/// <summary>
/// Which per-frame hooks a behaviour type overrides: the frame only walks the behaviours that have
/// something to do in each phase. The registry keeps one per type it has seen.
/// </summary>
internal readonly record struct HookMask(bool Update, bool FixedUpdate)
{
    public static HookMask Of(Type type) =>
        new(Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.FixedUpdate)));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
