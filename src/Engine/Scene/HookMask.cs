using System.Reflection;

namespace Gridfall.Engine;

/// <summary>
/// Which per-frame hooks a behaviour type overrides, found once per type: the frame only walks the
/// behaviours that have something to do in each phase.
/// </summary>
internal readonly record struct HookMask(bool Update, bool FixedUpdate)
{
    private static readonly Dictionary<Type, HookMask> Known = new();
    private static readonly Lock Gate = new();

    public static HookMask Of(Type type)
    {
        lock (Gate)
        {
            if (!Known.TryGetValue(type, out var mask))
            {
                mask = new HookMask(Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.FixedUpdate)));
                Known[type] = mask;
            }

            return mask;
        }
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
