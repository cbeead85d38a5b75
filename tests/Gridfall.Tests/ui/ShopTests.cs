/*
 * Builds small shops by hand and checks buying, equipping and the labels against the store.
 * Ownership is kept under "has" plus the item's code, the worn item's code under "skin" and the
 * balance under "money". A test fills the store, builds the shop, steps a frame so that the
 * captions are set, then calls PrefSet as a button press would. Some results are there at once and
 * others only after the next frame, so where the step stands between press and assertion matters.
 */
namespace Gridfall.Tests;

public sealed class ShopTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed record Item(prefSetter Setter, Label Caption, GameObject Coin);

    private sealed record Shop(GameObject Panel, Label Balance, Item[] Items);

    /// <summary>A shop panel with the balance label and one skin item per price, item i having code i.</summary>
    private static Shop NewShop(bool shown, params int[] prices)
    {
        var panel = new GameObject("shop");
        panel.AddComponent<Panel>();
        var balanceObj = new GameObject("balance") { tag = "MoneyText" };
        balanceObj.transform.SetParent(panel.transform, false);
        var balance = balanceObj.AddComponent<Label>();
        var getter = balanceObj.AddComponent<prefgetter>();
        getter.text = balance;
        getter.code = "money";

        var items = new Item[prices.Length];
        for (int i = 0; i < prices.Length; i++)
        {
            var obj = new GameObject($"skin {i}");
            obj.transform.SetParent(panel.transform, false);
            var caption = obj.AddComponent<Label>();
            var coin = new GameObject("coin");
            coin.transform.SetParent(obj.transform, false);
            coin.AddComponent<Panel>();
            var setter = obj.AddComponent<prefSetter>();
            // All items share this key, and the code set next tells them apart: the item whose
            // code is stored here is the one worn.
            setter.codeName = "skin";
            setter.code = i;
            setter.money = prices[i];
            setter.thisText = caption;
            setter.moneyImage = coin;
            items[i] = new Item(setter, caption, coin);
        }

        // Set last, once every component is wired, so a shop built closed is already hidden when
        // its first frame runs.
        panel.SetActive(shown);
        return new Shop(panel, balance, items);
    }

    [Fact]
    public void Empty_store_owns_free_items_once_the_shop_first_opens_and_wears_code_0()
    {
        var shop = _game.Build(() => NewShop(shown: false, 0, 0, 30));
        // Frames pass while the panel is hidden, yet nothing is written: free items become owned
        // only once the shop is shown.
        _game.Host.Step(2);
        Assert.False(_game.Store.HasKey("has0"));
        Assert.False(_game.Store.HasKey("has1"));

        shop.Panel.SetActive(true);
        _game.Host.Step();

        Assert.Equal(1, _game.Store.GetInt("has0"));
        Assert.Equal(1, _game.Store.GetInt("has1"));
        Assert.False(_game.Store.HasKey("has2"));
        // An empty store reads "skin" as 0, so item 0 counts as worn, item 1 is owned because it
        // is free, and item 2 still shows its price and coin.
        Assert.Equal(["EQUIPED", "EQUIP", "30"], shop.Items.Select(i => i.Caption.text));
        Assert.Equal([false, false, true], shop.Items.Select(i => i.Coin.activeSelf));
        Assert.Equal("0", shop.Balance.text);
    }

    [Fact]
    public void An_item_whose_code_is_stored_shows_EQUIPED_even_when_not_owned()
    {
        // Code 2 is worn while "has2" is missing; the stored code wins over ownership, and the
        // free item 0 offers EQUIP.
        _game.Store.SetInt("skin", 2);
        var shop = _game.Build(() => NewShop(shown: true, 0, 40, 40));
        _game.Host.Step();

        Assert.Equal(["EQUIP", "40", "EQUIPED"], shop.Items.Select(i => i.Caption.text));
        Assert.False(shop.Items[2].Coin.activeSelf);
    }

    /// <summary>
    /// The rows cover the exact price (50 for 50 leaves 0), change left over (80 for 50 leaves 30),
    /// one coin short and an empty purse.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(80, 50, true, 30)]
    [InlineData(49, 50, false, 49)]
    [InlineData(0, 50, false, 0)]
    public void A_press_buys_when_the_balance_covers_the_price_and_changes_nothing_otherwise(int balance, int price, bool bought, int left)
    {
        _game.Store.SetInt("money", balance);
        var shop = _game.Build(() => NewShop(shown: true, 0, price));
        _game.Host.Step();
        var item = shop.Items[1];

        item.Setter.PrefSet();

        Assert.Equal(left, _game.Store.GetInt("money"));
        Assert.Equal(bought ? 1 : 0, _game.Store.GetInt("has1"));
        // A missing key also reads as 0, so this tells a refused purchase that writes nothing from
        // one that stores a 0.
        Assert.Equal(bought, _game.Store.HasKey("has1"));
        // Buying does not equip: code 0 stays worn until a second press.
        Assert.Equal(0, _game.Store.GetInt("skin"));
        // A refused press blanks the balance label at once, and the next frame writes the number
        // back, which is checked after the step.
        if (!bought) Assert.Equal(" ", shop.Balance.text);

        _game.Host.Step();
        Assert.Equal(bought ? "EQUIP" : price.ToString(System.Globalization.CultureInfo.InvariantCulture), item.Caption.text);
        Assert.Equal(!bought, item.Coin.activeSelf);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Balance.text);
        Assert.Equal("EQUIPED", shop.Items[0].Caption.text);
    }

    [Fact]
    public void The_first_press_buys_and_the_second_equips()
    {
        _game.Store.SetInt("money", 100);
        var shop = _game.Build(() => NewShop(shown: true, 0, 60));
        _game.Host.Step();
        var item = shop.Items[1];

        item.Setter.PrefSet();
        _game.Host.Step();
        Assert.Equal(0, _game.Store.GetInt("skin"));
        Assert.Equal("EQUIP", item.Caption.text);

        item.Setter.PrefSet();
        // The pressed item changes its own caption during the press, with no frame in between. The
        // item that was worn before is checked only after the next step.
        Assert.Equal("EQUIPED", item.Caption.text);
        Assert.Equal(1, _game.Store.GetInt("skin"));
        Assert.Equal(40, _game.Store.GetInt("money"));
        _game.Host.Step();
        Assert.Equal(["EQUIP", "EQUIPED"], shop.Items.Select(i => i.Caption.text));
    }

    [Fact]
    public void Equipping_back_and_forth_always_leaves_exactly_one_EQUIPED()
    {
        // Both items are owned beforehand, so a press on them equips straight away and needs no
        // money.
        _game.Store.SetInt("has1", 1);
        _game.Store.SetInt("has2", 1);
        var shop = _game.Build(() => NewShop(shown: true, 0, 25, 25, 90));
        _game.Host.Step();

        // The order includes a change back, a return to the free item and a press on the item
        // already worn (2, 2). Item 3 is never bought, so its caption must remain its price.
        foreach (int pick in new[] { 1, 2, 1, 0, 2, 2, 0 })
        {
            shop.Items[pick].Setter.PrefSet();
            _game.Host.Step();
            Assert.Equal(pick, _game.Store.GetInt("skin"));
            var captions = shop.Items.Select(i => i.Caption.text).ToArray();
            Assert.Single(captions, c => c == "EQUIPED");
            Assert.Equal("EQUIPED", captions[pick]);
            Assert.Equal("90", captions[3]);
        }
    }

    [Fact]
    public void The_balance_label_follows_a_purchase_by_the_next_frame()
    {
        _game.Store.SetInt("money", 70);
        var shop = _game.Build(() => NewShop(shown: true, 0, 70));
        _game.Host.Step();
        Assert.Equal("70", shop.Balance.text);

        shop.Items[1].Setter.PrefSet();
        _game.Host.Step();

        Assert.Equal("0", shop.Balance.text);
    }

    [Fact]
    public void A_balance_label_puts_its_prefix_before_the_stored_number()
    {
        _game.Store.SetInt("bestscore", 314);
        var label = _game.Build(() =>
        {
            var obj = new GameObject("best");
            var l = obj.AddComponent<Label>();
            var g = obj.AddComponent<prefgetter>();
            g.text = l;
            g.code = "bestscore";
            g.nameStr = "BEST ";
            return l;
        });
        _game.Host.Step();

        Assert.Equal("BEST 314", label.text);
    }

    [Fact]
    public void The_shop_panel_opens_and_closes()
    {
        // The component sits on an object of its own, not on the panel, so hiding the panel does
        // not switch off what opens it.
        var (panel, shop) = _game.Build(() =>
        {
            var p = new GameObject("shop");
            p.SetActive(false);
            var s = new GameObject("menu").AddComponent<skins>();
            s.pan = p;
            return (p, s);
        });

        // Both calls take effect at once, with no frame stepped.
        shop.SkinSetterEnable();
        Assert.True(panel.activeSelf);
        shop.SkinSetterDisActive();
        Assert.False(panel.activeSelf);
    }
}
