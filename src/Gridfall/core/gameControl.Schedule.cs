/*
 * Runs the arena's endless attack schedule. Each pass of attack() draws a new anchor cell into xr
 * and yr, picks a group by hundreds of score and relays that group's waits, so the pass goes on
 * only when the group has finished. Groups strike directly or hand patterns to Launch, and those
 * run alongside the schedule and can outlast the pass. Schedule and patterns share xr, yr, r, Axis
 * and isTrack, so a write on one side shows on the other after any wait. The order of shifts,
 * launches and waits inside a branch therefore decides where strikes land.
 */
namespace Gridfall;

public partial class gameControl
{
    // The schedule's waits: "next frame" is a sub-frame scaled wait, so a time scale of 0 holds it too.
    private static Wait NextFrame => Wait.Seconds(0.000001);

    /// <summary>
    /// The attack schedule: pass after pass, an anchor cell, then the branch groups of the score band, then
    /// a pause of <see cref="attack_time"/> + 0.25 s. Branch tests read the shared selector <see cref="r"/>
    /// anew, so a branch (or the coin generator, or a running pattern) that overwrites it can let a later
    /// branch of the same group run too.
    /// </summary>
    internal IEnumerator<Wait> attack()
    {
        if (player_pos.IsAlive())
        {
            var tagged = GameObject.FindWithTag("Player");
            if (tagged is not null) player_pos = tagged.transform;
        }

        while (true)
        {
            if (!ISgameControl) yield break;
            // A finished game only idles the loop. Replay() starts no second schedule, so ending
            // the sequence here would leave a revived game without attacks. The test is made once
            // per pass, so a group already under way still plays out.
            if (gameOver)
            {
                yield return Wait.Seconds(0.25);
                continue;
            }

            r = Random.Range(-cubesX, cubesX + 1);
            // The column is redrawn just once, so it can still repeat or mirror the last one; the
            // row below is redrawn until it does neither.
            if (r == xr || r == -xr) r = Random.Range(-cubesX, cubesX + 1);
            xr = r;
            // With cubesY = 3 and yr = 2, the draws -2 and 2 are refused and -3, -1, 0, 1 and 3
            // remain. The loop has no wait, so cubesY must be at least 1: with 0 and yr at 0 no
            // draw could end it.
            do
            {
                r = Random.Range(-cubesY, cubesY + 1);
            }
            while (r == yr || r == -yr);
            yr = r;

            // Integer division makes the bands: 0 to 99 is Group0, 400 to 499 runs Group4 and then
            // OpenGroup, and from 500 OpenGroup runs alone. The score is read anew on each line,
            // so one that climbs from 95 to 100 during Group0's waits brings on Group1 in the same
            // pass.
            if (score / 100 == 0) foreach (var w in Group0()) yield return w;
            if (score / 100 == 1) foreach (var w in Group1()) yield return w;
            if (score / 100 == 2) foreach (var w in Group2()) yield return w;
            if (score / 100 == 3) foreach (var w in Group3()) yield return w;
            if (score / 100 == 4) foreach (var w in Group4()) yield return w;
            if (score / 100 >= 4) foreach (var w in OpenGroup()) yield return w;

            yield return Wait.Seconds(attack_time);
            yield return Wait.Seconds(0.25);
        }
    }

    /// <summary>
    /// Moves the anchor onto the avatar's cell. Update() stores whole numbers in playerX and
    /// playerY, so the casts lose nothing.
    /// </summary>
    internal void Snap()
    {
        xr = (int)playerX;
        yr = (int)playerY;
    }

    /// <summary>Overwrites the selector: a later branch may then match it.</summary>
    internal void ChanceSnap()
    {
        // One call in three snaps. A snap leaves r at 0, which no later branch tests for; a 1 or 2
        // keeps the anchor, and when Group0's first branch draws it, the pattern1 or pattern2
        // branch follows.
        r = Random.Range(0, 3);
        if (r == 0) Snap();
    }

    /// <summary>
    /// Returns without waiting for the pattern to end; a caller that wants a gap must yield its own
    /// wait.
    /// </summary>
    internal void Launch(IEnumerator<Wait> pattern) => StartSequence(pattern);

    internal virtual IEnumerable<Wait> Group0()
    {
        r = Random.Range(0, 6);
        if (r == 0)
        {
            ChanceSnap();
            Launch(X());
        }

        if (r == 1)
        {
            ChanceSnap();
            // The anchor is settled before this second passes, so a snapped cross opens where the
            // avatar stood, not where it has moved to.
            yield return Wait.Seconds(1);
            Launch(pattern1());
            yield return Wait.Seconds(1);
        }

        if (r == 2)
        {
            ChanceSnap();
            yield return Wait.Seconds(1);
            Launch(pattern2());
            yield return Wait.Seconds(1);
        }

        if (r == 3)
        {
            ChanceSnap();
            yield return Wait.Seconds(1);
            Launch(trace(2));
            Launch(pattern3());
            yield return Wait.Seconds(1);
        }

        if (r == 4) Launch(trace(5));

        if (r == 5)
        {
            int k = 0;
            while (true)
            {
                // The limit is redrawn every turn from 2, 3 or 4. Two sweeps are certain, a third
                // comes with chance 2/3, a fourth after that with 1/3, and at k = 4 the loop must
                // end.
                int n = Random.Range(2, 5);
                if (k >= n) break;
                Launch(pattern5(1));
                yield return Wait.Seconds(0.5);
                k++;
            }
        }
    }

    internal virtual IEnumerable<Wait> Group1()
    {
        r = Random.Range(0, 5);
        if (r == 0) Launch(pattern4());
        // Eleven strikes 0.75 s apart take over 8 s, but the group does not wait for them, so they
        // overlap the passes that follow.
        if (r == 1) Launch(trace(11));
        if (r == 2)
        {
            int k = 0;
            while (true)
            {
                // Drawn anew each turn from 2 to 5, giving two to five sweeps. There is no wait
                // between them, so they start together.
                int n = Random.Range(2, 6);
                if (k >= n) break;
                Launch(pattern5(Random.Range(1, 3)));
                k++;
            }
        }

        if (r == 3)
        {
            ChanceSnap();
            yield return Wait.Seconds(1);
            Launch(trace(2));
            Launch(pattern3());
            yield return Wait.Seconds(1);
        }

        if (r == 4)
        {
            Launch(trace(10));
            attack(xr, yr, 2);
        }
    }

    internal virtual IEnumerable<Wait> Group2()
    {
        r = Random.Range(0, 5);
        if (r == 0)
        {
            Axis = Random.Range(0, 2);
            // Leaves 0 or 1 in r, and 1 would select the next branch. During the 5 s below, traces
            // started by the sweeps can overwrite it, since at this score they draw their
            // directions into r; the last writer decides.
            r = Random.Range(0, 2);
            isTrack = false;
            attack(xr, 0, 3);
            Launch(pattern5(1));
            Launch(pattern5(1));
            yield return Wait.Seconds(5);
        }

        if (r == 1)
        {
            Snap();
            Launch(X());
            // These strikes are centred on cell (0, 0), not on the anchor: i = 0 puts all four
            // there, then come the corners at distance 2 and 4.
            for (int i = 0; i <= 4; i += 2)
            {
                attack(i, i, 2);
                yield return NextFrame;
                attack(-i, i, 2);
                yield return NextFrame;
                attack(-i, -i, 2);
                yield return NextFrame;
                attack(i, -i, 2);
                yield return NextFrame;
            }
        }

        if (r == 2)
        {
            for (int i = 0; i < 5; i++)
            {
                Launch(pattern5(Random.Range(1, 3)));
                yield return NextFrame;
            }

            foreach (var w in AvatarBox()) yield return w;
        }

        if (r == 3)
        {
            // Axis 0 goes with a strike on column xr and 1 with row yr, as in pattern6. The field
            // is shared, so the frame between keeps the first value in place before the second is
            // written. isTrack keeps whatever its last writer left.
            Axis = 0;
            attack(xr, 0, 3);
            yield return NextFrame;
            Axis = 1;
            attack(0, yr, 3);
            yield return Wait.Seconds(1.5);
            Launch(pattern6());
            yield return Wait.Seconds(1.5);
            Launch(pattern6());
            yield return NextFrame;
            Launch(pattern3());
            yield return Wait.Seconds(5);
        }

        if (r == 4)
        {
            attack(xr, yr, 2);
            attack(playerX, playerY, 2);
            Launch(pattern1());
        }
    }

    /// <summary>Five drops around the avatar, each reading its cell anew; no wait after the last.</summary>
    internal IEnumerable<Wait> AvatarBox()
    {
        // For an avatar resting at (3, 1) the drops fall on (3, 1), (5, 3), (5, -1), (1, 3) and
        // (1, -1).
        attack(playerX, playerY, 2);
        yield return NextFrame;
        attack(playerX + 2, playerY + 2, 2);
        yield return NextFrame;
        attack(playerX + 2, playerY - 2, 2);
        yield return NextFrame;
        attack(playerX - 2, playerY + 2, 2);
        yield return NextFrame;
        attack(playerX - 2, playerY - 2, 2);
    }

    /// <summary>A blaster on column xr; its new selector picks one more branch exactly when it tracks.</summary>
    internal IEnumerable<Wait> BlasterOpener()
    {
        Axis = Random.Range(0, 4);
        // Tracks in four cases out of five. The callers launch pattern6 afterwards, which writes 0
        // or 1 to r and sets isTrack again, so the value drawn here need not be the one the later
        // branch tests see.
        r = Random.Range(0, 5);
        isTrack = r > 0;
        attack(xr, 0, 3);
        yield return NextFrame;
    }

    internal virtual IEnumerable<Wait> Group3()
    {
        r = Random.Range(0, 5);
        if (r == 0)
        {
            foreach (var w in BlasterOpener()) yield return w;
            Launch(pattern5(2));
            Launch(pattern1());
            Launch(pattern6());
            yield return Wait.Seconds(5);
        }

        if (r == 1)
        {
            Launch(trace(9));
            Launch(pattern5(2));
            Launch(pattern5(1));
            Launch(pattern6());
            Launch(pattern6());
            yield return Wait.Seconds(5);
        }

        if (r == 2)
        {
            for (int i = 0; i < 5; i++)
            {
                Launch(pattern5(Random.Range(1, 3)));
                yield return NextFrame;
            }

            foreach (var w in AvatarBox()) yield return w;
            yield return Wait.Seconds(4.9);
        }

        if (r == 3)
        {
            // pattern7 launches a pattern6 of its own, so three line hazards share one Axis and
            // one isTrack.
            Launch(pattern6());
            Launch(pattern7());
            Launch(pattern6());
        }

        if (r == 4)
        {
            // With x = 9 the bounds are -5 and 4. The draw is a float, so the point may lie
            // between cells.
            float fx = Random.Range(MathF.Floor(-0.5f * x), MathF.Floor(0.5f * x));
            float fy = Random.Range(MathF.Floor(-0.5f * y), MathF.Floor(0.5f * y));
            attack(fx, fy, Random.Range(1, 2));
            Launch(pattern6());
        }
    }

    internal virtual IEnumerable<Wait> Group4()
    {
        r = Random.Range(0, 5);
        if (r == 0)
        {
            Launch(pattern5(4));
            Launch(trace(5));
            Launch(X());
            Launch(slash(Random.Range(1, 3)));
        }

        if (r == 1)
        {
            Launch(trace(5));
            Launch(X());
            Launch(pattern5(2));
            Launch(pattern5(1));
            Launch(pattern6());
            Launch(pattern6());
            yield return Wait.Seconds(5);
            Launch(pattern6());
            yield return Wait.Seconds(5);
            Launch(pattern5(2));
            // An anchor at (1, 2) becomes (2, 1). The sweep launched just above reads the anchor
            // at each strike, so it follows the move.
            xr += 1;
            yr -= 1;
            attack(-2, yr, 4);
            attack(xr, 2, 4);
            attack(xr, -2, 4);
            attack(2, yr, 4);
            Launch(X());
            attack(xr, yr, 2);
            attack(xr + 5, yr + 5, 2);
        }

        if (r == 2)
        {
            for (int i = 0; i < 5; i++)
            {
                Launch(pattern5(Random.Range(1, 3)));
                yield return Wait.Seconds(0.5);
            }

            // The shifts add up to 15 in both directions, k = 0 moving nothing. No wait separates
            // the launches, so strikes after an X's first wait use the anchor as it stands after
            // the loop. It may lie outside the arena until the next pass draws a new one.
            for (int k = 0; k <= 5; k++)
            {
                Launch(X());
                xr += k;
                yr += k;
            }
        }

        if (r == 3)
        {
            Launch(pattern6());
            yield return Wait.Seconds(1.5);
            attack(0, yr, 4);
            Launch(slash(Random.Range(1, 3)));
            // The slash already launched continues from the shifted anchor, so both slashes end up
            // sharing one centre.
            xr += Random.Range(1, 3);
            yr += Random.Range(1, 3);
            Launch(slash(Random.Range(1, 3)));
            Launch(X());
            Launch(pattern6());
            Launch(pattern6());
        }

        if (r == 4)
        {
            Launch(pattern10());
            Launch(X());
        }
    }

    /// <summary>
    /// Between 400 and 499 this follows Group4 in the same pass and starts from the anchor that
    /// group left behind.
    /// </summary>
    internal virtual IEnumerable<Wait> OpenGroup()
    {
        r = Random.Range(0, 5);
        if (r == 0)
        {
            foreach (var w in BlasterOpener()) yield return w;
            Launch(pattern5(2));
            Launch(pattern3());
            Launch(pattern6());
            Launch(pattern6());
            yield return Wait.Seconds(5);
        }

        if (r == 1)
        {
            AnchorCross();
            Launch(pattern3());
            Launch(pattern6());
            // The anchor steps diagonally, from (0, 0) to (1, -1), (2, -2) and, after 0.2 s, (3,
            // -3). The arms of pattern3 shift with it.
            xr += 1;
            yr -= 1;
            Launch(X());
            xr += 1;
            yr -= 1;
            Launch(X());
            yield return Wait.Seconds(0.2);
            xr += 1;
            yr -= 1;
            Launch(X());
        }

        if (r == 2)
        {
            Launch(X());
            Launch(pattern7());
            Launch(slash(4));
            attack(playerX + 1, playerY + 1, 4);
            Launch(pattern5(2));
            // pattern7's trace can write 3 to r during this wait, and the next branch then runs as
            // well.
            yield return Wait.Seconds(0.5);
            xr += 1;
            yr += 1;
            Launch(pattern5(4));
        }

        if (r == 3)
        {
            Launch(X());
            Launch(pattern7());
            Launch(slash(4));
            Launch(pattern5(2));
            yield return Wait.Seconds(0.5);
            xr += 1;
            yr += 1;
            Launch(pattern5(4));
        }

        if (r == 4)
        {
            Launch(X());
            Launch(slash(2));
            // The shifts total 5 with no wait between them, so the sweeps and slashes, once past
            // their first wait, run on the final anchor.
            xr += 1;
            yr += 1;
            Launch(trace(4));
            Launch(pattern5(2));
            xr += 2;
            yr += 2;
            Launch(pattern5(1));
            xr += 1;
            yr += 1;
            Launch(pattern5(4));
            xr += 1;
            yr += 1;
            Launch(slash(1));
        }
    }

    /// <summary>76 strikes in one frame along the anchor's row and column; the anchor itself is spared.</summary>
    internal void AnchorCross()
    {
        // The reach is 19 cells whatever the arena's size. Starting at k = 1 is what spares the
        // anchor.
        for (int k = 1; k <= 19; k++)
        {
            attack(xr - k, yr, 4);
            attack(xr, yr + k, 4);
            attack(xr, yr - k, 4);
            attack(xr + k, yr, 4);
        }
    }
}
