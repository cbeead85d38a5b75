namespace Gridfall.Engine.Tests;

public class UiOrderTests
{
    private static Panel Widget(string name, GameObject? parent = null)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.transform.SetParent(parent.transform, false);
        return obj.AddComponent<Panel>();
    }

    [Fact]
    public void Widgets_draw_depth_first_parents_before_children_later_siblings_on_top()
    {
        using var rig = new Rig();
        var card = Widget("card");
        var title = Widget("title", card.gameObject);
        var button = Widget("button", card.gameObject);
        var caption = Widget("caption", button.gameObject);
        var overlay = Widget("overlay");
        var hidden = Widget("hidden", card.gameObject);
        hidden.gameObject.SetActive(false);

        rig.Runtime.Ui.Collect();
        Assert.Equal(new[] { "card", "title", "button", "caption", "overlay" }, rig.Runtime.Ui.Ordered.Select(w => w.name));

        // Moving the title under the overlay puts it on top of everything before it.
        title.transform.SetParent(overlay.transform, false);
        rig.Runtime.Ui.Collect();
        Assert.Equal(new[] { "card", "button", "caption", "overlay", "title" }, rig.Runtime.Ui.Ordered.Select(w => w.name));
    }

    [Fact]
    public void Destroyed_objects_leave_the_count_and_the_listing_at_once()
    {
        using var rig = new Rig();
        var objects = Enumerable.Range(0, 10).Select(i => new GameObject($"o{i}")).ToList();
        int before = rig.Runtime.Objects.Count;
        GameObject.Destroy(objects[3]);
        GameObject.Destroy(objects[7]);
        rig.Host.Step();
        Assert.Equal(before - 2, rig.Runtime.Objects.Count);
        Assert.DoesNotContain(rig.Runtime.Objects.All, o => o.IsDestroyed);
        Assert.Equal(before - 2, rig.Runtime.Objects.All.Count);
    }
}
