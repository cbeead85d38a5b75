/*
 * Checks which object a lookup by tag returns: the earliest created among those that carry the tag
 * now and are active along with all their parents. The tests change one condition at a time and
 * look again, so the answer moves between objects whose creation order is fixed.
 */
namespace Gridfall.Engine.Tests;

public sealed class FindWithTagTests
{
    private static GameObject Tagged(string name, string tag, GameObject? parent = null)
    {
        var obj = new GameObject(name) { tag = tag };
        if (parent is not null) obj.transform.SetParent(parent.transform);
        return obj;
    }

    [Fact]
    public void Only_objects_active_in_the_hierarchy_are_found()
    {
        using var rig = new Rig();
        var hidden = Tagged("hidden", "Enemy");
        hidden.SetActive(false);
        var hiddenParent = new GameObject("hiddenParent");
        hiddenParent.SetActive(false);
        // Active itself but under an inactive parent, so it is passed over until hiddenParent is
        // shown. Being older than shown, it then takes its place.
        Tagged("underHidden", "Enemy", hiddenParent);
        var shown = Tagged("shown", "Enemy");

        Assert.Same(shown, GameObject.FindWithTag("Enemy"));
        hiddenParent.SetActive(true);
        Assert.Equal("underHidden", GameObject.FindWithTag("Enemy")?.name);
        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void The_first_in_creation_order_is_found_and_retagging_is_followed()
    {
        using var rig = new Rig();
        var first = Tagged("first", "Enemy");
        var second = Tagged("second", "Enemy");
        Tagged("third", "Enemy");

        first.tag = "Player";
        Assert.Same(second, GameObject.FindWithTag("Enemy"));
        Assert.Same(first, GameObject.FindWithTag("Player"));

        // Tagged last, yet found first: what counts is when the object was created, not when it
        // got its tag.
        first.tag = "Enemy";
        Assert.Same(first, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Player"));

        GameObject.Destroy(first);
        // Destroy waits for the end of the frame, so until the Step below the object is still
        // found.
        Assert.Same(first, GameObject.FindWithTag("Enemy"));
        rig.Step();
        Assert.Same(second, GameObject.FindWithTag("Enemy"));
    }

    [Fact]
    public void The_main_camera_is_the_first_active_camera_tagged_MainCamera()
    {
        using var rig = new Rig();
        // The oldest camera of the three, so it would win if the tag were ignored.
        var untagged = new GameObject("untagged").AddComponent<Camera>();
        var first = Tagged("first", Tags.MainCamera).AddComponent<Camera>();
        var second = Tagged("second", Tags.MainCamera).AddComponent<Camera>();

        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);
        _ = untagged;
    }
}
