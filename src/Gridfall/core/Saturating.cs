namespace Gridfall;

/// <summary>
/// Sums of the score and the coin balance stop at the integer limits instead of wrapping: a balance or a
/// best score at the limit that wrapped would be saved as a large negative number.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int gain) => (int)Math.Clamp((long)value + gain, int.MinValue, int.MaxValue);
}
