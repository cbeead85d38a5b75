namespace Gridfall;

public partial class gameControl
{
    /// <summary>The grids hold cells −49 to 206 on each axis: index = cell + 49.</summary>
    public const int GridOffset = 49;
    public const int GridSize = 256;

    /// <summary>Builds the whole arena in its first step, then waits a frame and ends.</summary>
    public IEnumerator<Wait> MAP()
    {
        if (revived) arenaClose();
        if (ISgameControl)
        {
            if (x % 2 != 1 || y % 2 != 1)
            {
                Debug.Log("홀수만 가능");
            }
            else
            {
                for (int i = 0; i < x; i++)
                {
                    for (int j = 0; j < y; j++)
                    {
                        int cx = i - x / 2;
                        int cy = j - y / 2;
                        var old = boxes![cx + GridOffset, cy + GridOffset];
                        if (old.IsAlive()) old!.end();
                        if (box is not null) Instantiate(box, new Vector3(size * cx, -10, size * cy));
                        Time.timeScale = 1;
                    }
                }
            }
        }

        yield return Wait.NextFrame;
    }

    /// <summary>The strike: marks the cell busy for 3 s and hands the code to an idle tile standing there.</summary>
    internal void attack(float xppp, float yppp, int code)
    {
        attack_number++;
        // Reject before truncating: only cells −49 … 206 have grid slots, and a NaN or huge float has no
        // meaningful truncation. The window (−50, 207) is exactly what truncates into that range.
        if (!(xppp > -50f && xppp < 207f && yppp > -50f && yppp < 207f)) return;
        if (boxes is null || locations is null) return;
        int a = (int)xppp + GridOffset;
        int b = (int)yppp + GridOffset;
        var tile = boxes[a, b];
        if (!tile.IsAlive()) return;
        if (locations[a, b] != 0) return;
        locations[a, b] = 1;
        if (tile!.state == Gridfall.box.State.Idle) tile.boxAttack(code);
        StartSequence(reset(a, b));
    }

    internal IEnumerator<Wait> reset(int h, int j)
    {
        yield return Wait.Seconds(3);
        locations![h, j] = 0;
    }
}
