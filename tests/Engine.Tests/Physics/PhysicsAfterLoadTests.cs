using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>
/// The static colliders a scene load makes have their boxes worked out by the load: whatever changes between
/// the load and the first step is still seen, under an anchor that moves as one or in the world.
/// </summary>
public sealed class PhysicsAfterLoadTests
{
    private static readonly Vector3 Ground = new(0, -0.5f, 0);
    private static readonly Vector3 Far = new(30, 0, 0);

    public static TheoryData<string, bool, bool> Changes => new()
    {
        // What changes after the load and before the first frame; whether the ground sits under an anchor;
        // whether the ball should still land on it.
        { "nothing", true, true },
        { "nothing", false, true },
        { "ground moved away", true, false },
        { "ground moved away", false, false },
        { "anchor moved away", true, false },
        { "ground moved, ball after it", true, true },
        { "ground moved, ball after it", false, true },
        { "collider disabled", true, false },
        { "ground hidden", false, false },
        { "ground shrunk", true, false },
        { "ground grown under the ball", true, true },
        { "ground grown under the ball", false, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesBetweenTheLoadAndTheFirstStep_AreSeen(string change, bool anchored, bool lands)
    {
        using var scene = new PhysicsScene();
        GameObject? ground = null, ball = null, anchor = null;
        scene.Runtime.Scenes.Register("arena", () =>
        {
            anchor = new GameObject("anchor");
            anchor.transform.MovesAsOne = true;
            // Grown later, the ground starts beside the ball.
            var at = change == "ground grown under the ball" ? Ground + new Vector3(6, 0, 0) : Ground;
            ground = scene.Box("ground", at, new Vector3(4, 1, 4));
            if (anchored) ground.transform.SetParent(anchor.transform, true);
            // Filler colliders, so the load notes a large arena's worth.
            for (int i = 0; i < 40; i++) scene.Box($"filler{i}", new Vector3(0, -0.5f, -20 - i), Vector3.One).transform.SetParent(anchor.transform, true);
            ball = scene.Body<SphereCollider>("ball", new Vector3(1.5f, 0.6f, 0));
        });
        scene.Runtime.Scenes.LoadNow("arena");

        switch (change)
        {
            case "ground moved away": ground!.transform.position = Ground + Far; break;
            case "anchor moved away": anchor!.transform.position = Far; break;
            case "ground moved, ball after it":
                ground!.transform.position = Ground + Far;
                ball!.transform.position += Far;
                break;
            case "collider disabled": ground!.GetComponent<BoxCollider>()!.enabled = false; break;
            case "ground hidden": ground!.SetActive(false); break;
            case "ground shrunk": ground!.GetComponent<BoxCollider>()!.Size = new Vector3(0.01f, 1, 0.01f); break;
            case "ground grown under the ball": ground!.GetComponent<BoxCollider>()!.Size = new Vector3(16, 1, 4); break;
        }

        scene.Step(60);

        bool landed = scene.Received("ball").Any(r => r.StartsWith("collision:ground@", StringComparison.Ordinal));
        Assert.Equal(lands, landed);
        if (lands) Assert.InRange(ball!.transform.position.Y, 0.45f, 0.55f);
        else Assert.True(ball!.transform.position.Y < -1, $"the ball should fall past where the ground was, at {ball.transform.position}");
    }
}
