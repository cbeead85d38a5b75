namespace Gridfall;

/// <summary>
/// The strike shapes. Every strike reads the shared anchor (<see cref="xr"/>, <see cref="yr"/>) and the
/// avatar's cell at the moment it is made, so a pattern under way follows the schedule's later moves.
/// Sweeps and rings run past the arena's edges and spend their waits there all the same.
/// </summary>
public partial class gameControl
{
    internal virtual IEnumerator<Wait> trace(int num)
    {
        bool wide = score / 100 + 1 >= 3;
        for (int n = 0; n < num; n++)
        {
            if (wide)
            {
                r = Random.Range(0, 4);
                attack(playerX, playerY, 1);
                switch (r)
                {
                    case 0: attack(playerX, playerY + 1, 1); break;
                    case 1: attack(playerX + 1, playerY, 1); break;
                    case 2: attack(playerX, playerY - 1, 1); break;
                    case 3: attack(playerX - 1, playerY, 1); break;
                }
            }
            else
            {
                attack(playerX, playerY, 1);
            }

            yield return Wait.Seconds(0.75);
        }
    }

    internal virtual IEnumerator<Wait> X()
    {
        attack(xr, yr, 1);
        yield return Wait.Seconds(1e-6);
        attack(xr + 1, yr + 1, 1);
        yield return Wait.Seconds(1e-6);
        attack(xr - 1, yr + 1, 1);
        yield return Wait.Seconds(1e-6);
        attack(xr + 1, yr - 1, 1);
        yield return Wait.Seconds(1e-6);
        attack(xr - 1, yr - 1, 1);
        StartSequence(trace(Random.Range(0, 3)));
    }

    internal virtual IEnumerator<Wait> slash(int a)
    {
        int d = Random.Range(0, 2);
        attack(xr, yr, a);
        for (int i = 1; i < 2 * x; i++)
        {
            if (d == 0)
            {
                attack(xr + i, yr + i, a);
                attack(xr - i, yr - i, a);
            }

            if (d == 1)
            {
                attack(xr - i, yr + i, a);
                attack(xr + i, yr - i, a);
            }

            yield return Wait.Seconds(1e-12);
        }
    }

    internal virtual IEnumerator<Wait> pattern1() => SpreadingCross(CrossShape.Straight);

    internal virtual IEnumerator<Wait> pattern2() => SpreadingCross(CrossShape.Diagonal);

    internal virtual IEnumerator<Wait> pattern3() => SpreadingCross(CrossShape.Both);

    private enum CrossShape
    {
        Straight,
        Diagonal,
        Both,
    }

    /// <summary>
    /// The three spreading crosses share their steps. Straight arms count from the arena's centre lines,
    /// diagonal arms from the anchor; each ring waits 0.45 − 0.0875·i s (next frame once that is negative).
    /// </summary>
    private IEnumerator<Wait> SpreadingCross(CrossShape shape)
    {
        attack(xr, yr, 1);
        yield return Wait.Seconds(1e-6);
        int rings = 9 + (int)(x / 2 - 0.5f);
        for (int i = 1; i <= rings; i++)
        {
            if (shape != CrossShape.Diagonal)
            {
                attack(xr, i, 1);
                attack(i, yr, 1);
                attack(xr, -i, 1);
                attack(-i, yr, 1);
            }

            if (shape == CrossShape.Diagonal)
            {
                attack(xr + i, yr + i, 1);
                attack(xr - i, yr - i, 1);
                attack(xr - i, yr + i, 1);
                attack(xr + i, yr - i, 1);
            }
            else if (shape == CrossShape.Both)
            {
                attack(xr + i, yr + i, 1);
                attack(xr + i, yr - i, 1);
                attack(xr - i, yr + i, 1);
                attack(xr - i, yr - i, 1);
            }

            yield return Wait.Seconds(0.45f - 0.0875f * i);
        }

        StartSequence(trace(Random.Range(0, 4)));
    }

    /// <summary>Rings of drops around the avatar, re-reading its cell at each strike.</summary>
    internal virtual IEnumerator<Wait> pattern4()
    {
        for (int i = 0; i <= 4; i++)
        {
            attack(playerX + i, playerY + i, 2);
            yield return Wait.Seconds(1e-7);
            attack(playerX - i, playerY - i, 2);
            yield return Wait.Seconds(1e-7);
            attack(playerX - i, playerY + i, 2);
            yield return Wait.Seconds(1e-7);
            attack(playerX + i, playerY - i, 2);
            yield return Wait.Seconds(0.5);
        }
    }

    /// <summary>One sweep along row yr or column xr, a strike per frame; the upward sweep runs to 2y − 1.</summary>
    internal virtual IEnumerator<Wait> pattern5(int a)
    {
        int t = Random.Range(0, 4);
        switch (t)
        {
            case 0:
                for (int i = -x; i <= x - 1; i++)
                {
                    attack(i, yr, a);
                    yield return Wait.Seconds(0.001);
                }

                break;
            case 1:
                for (int i = x; i >= -x + 1; i--)
                {
                    attack(i, yr, a);
                    yield return Wait.Seconds(0.001);
                }

                break;
            case 2:
                for (int i = -y; i <= 2 * y - 1; i++)
                {
                    attack(xr, i, a);
                    yield return Wait.Seconds(0.001);
                }

                break;
            default:
                for (int i = y; i >= -y + 1; i--)
                {
                    attack(xr, i, a);
                    yield return Wait.Seconds(0.001);
                }

                break;
        }

        StartSequence(trace(Random.Range(0, 6)));
    }

    /// <summary>One line hazard; <see cref="Axis"/> is read at the strike, so a later writer wins.</summary>
    internal virtual IEnumerator<Wait> pattern6()
    {
        StartSequence(trace(Random.Range(3, 7)));
        r = Random.Range(0, 2);
        isTrack = r == 0;
        Axis = Random.Range(0, 2);
        yield return Wait.Seconds(1e-6);
        if (Axis == 0) attack(xr, 0, 3);
        if (Axis == 1) attack(0, yr, 3);
        yield return Wait.Seconds(0.1);
    }

    internal virtual IEnumerator<Wait> pattern7()
    {
        StartSequence(trace(9));
        StartSequence(pattern5(1));
        StartSequence(pattern6());
        StartSequence(pattern1());
        StartSequence(pattern3());
        StartSequence(pattern5(1));
        yield return Wait.Seconds(1e-6);
    }

    internal virtual IEnumerator<Wait> pattern10()
    {
        StartSequence(pattern6());
        StartSequence(trace(3));
        StartSequence(slash(1));
        yield return Wait.Seconds(0.5);
        StartSequence(pattern5(2));
        yield return Wait.Seconds(0.5);
        StartSequence(pattern3());
        yield return Wait.Seconds(1.5);
        StartSequence(pattern6());
        StartSequence(pattern6());
        StartSequence(pattern5(2));
        yield return Wait.Seconds(1);
        StartSequence(slash(2));
        StartSequence(X());
    }
}
