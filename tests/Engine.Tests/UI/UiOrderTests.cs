/*
 * Checks the order in which the UI lists its widgets, which also decides who gets the pointer, and
 * that destroyed objects leave the runtime's registry. Tests build small trees with the Widget
 * helper and compare names in Ordered, which Collect refreshes after a change to the tree. The
 * click test goes through the input state and whole frames instead.
 */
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
        // Inactive widgets are left out of the listing, so this name is missing from the expected
        // order.
        hidden.gameObject.SetActive(false);

        rig.Runtime.Ui.Collect();
        Assert.Equal(new[] { "card", "title", "button", "caption", "overlay" }, rig.Runtime.Ui.Ordered.Select(w => w.name));

        // Moving the title under the overlay puts it on top of everything before it.
        title.transform.SetParent(overlay.transform, false);
        rig.Runtime.Ui.Collect();
        Assert.Equal(new[] { "card", "button", "caption", "overlay", "title" }, rig.Runtime.Ui.Ordered.Select(w => w.name));
    }

    [Fact]
    public void A_higher_layer_draws_and_takes_the_pointer_above_trees_made_after_it()
    {
        using var rig = new Rig();
        var dim = Widget("dim");
        // The layer carries the whole tree: card sets none of its own, yet it is listed after hud
        // together with its parent.
        dim.Layer = 10;
        dim.Fill = Fill.Both;
        dim.BlocksInput = true;
        var card = Widget("card", dim.gameObject);
        var banner = new GameObject("banner").AddComponent<Button>();
        banner.Anchor = Anchor.Bottom;
        var hud = Widget("hud");

        rig.Runtime.Ui.Collect();
        Assert.Equal(new[] { "banner", "hud", "dim", "card" }, rig.Runtime.Ui.Ordered.Select(w => w.name));

        // A click on the banner lands on the dim that covers it, and reaches the banner once the dim is gone.
        int clicks = 0;
        banner.Clicked += () => clicks++;
        var input = rig.Runtime.Input;
        // A click takes two frames, a press and then a release. The edge flags are reset by hand,
        // because a flag left set would be read as a new edge in the next frame.
        void Click()
        {
            input.Pointer = UiSystem.RectOf(banner).Center;
            input.PointerDown = input.PointerPressed = true;
            rig.Step();
            input.PointerDown = input.PointerPressed = false;
            input.PointerReleased = true;
            rig.Step();
            input.PointerReleased = false;
        }

        Click();
        Assert.Equal(0, clicks);
        // With the cover inactive, the same click at the same place reaches the banner, which
        // shows that the dim alone had blocked it.
        dim.gameObject.SetActive(false);
        Click();
        Assert.Equal(1, clicks);
        _ = card;
    }

    [Fact]
    public void Destroyed_objects_leave_the_count_and_the_listing_at_once()
    {
        using var rig = new Rig();
        var objects = Enumerable.Range(0, 10).Select(i => new GameObject($"o{i}")).ToList();
        // Taken as a baseline because the rig may hold objects of its own; only the difference of
        // two matters.
        int before = rig.Runtime.Objects.Count;
        GameObject.Destroy(objects[3]);
        GameObject.Destroy(objects[7]);
        rig.Host.Step();
        Assert.Equal(before - 2, rig.Runtime.Objects.Count);
        Assert.DoesNotContain(rig.Runtime.Objects.All, o => o.IsDestroyed);
        // Count and the All listing are read separately and must agree after the step.
        Assert.Equal(before - 2, rig.Runtime.Objects.All.Count);
    }
}
