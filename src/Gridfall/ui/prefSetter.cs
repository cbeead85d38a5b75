namespace Gridfall;

/// <summary>
/// One shop item. Its state lives in the store only: owned when "has" + <see cref="code"/> is 1, equipped
/// when the key <see cref="codeName"/> holds <see cref="code"/>. A first press on an affordable item buys it,
/// a press on an owned item equips it. Every item redraws itself whenever either stored value changes, so a
/// purchase or equip made through another item shows on all of them.
/// </summary>
public class prefSetter : Behaviour
{
    public string codeName = "";
    public int code;
    public int money;
    public Label? thisText;
    public GameObject? moneyImage;
    public Label? text;
    private int Checker;
    private int Checker2;

    private string HasKey => "has" + code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A free item becomes owned as soon as its button exists.</summary>
    protected override void Awake()
    {
        text = GameObject.FindWithTag("MoneyText")?.GetComponent<Label>();
        Checker = Prefs.GetInt(HasKey, 0);
        Checker2 = Prefs.GetInt(codeName, 0);
        if (money == 0 && !Prefs.HasKey(HasKey)) Prefs.SetInt(HasKey, 1);
    }

    protected override void Start() => a();

    protected override void Update()
    {
        int owned = Prefs.GetInt(HasKey, 0);
        int equipped = Prefs.GetInt(codeName, 0);
        if (owned == Checker && equipped == Checker2) return;
        Checker = owned;
        Checker2 = equipped;
        a();
    }

    /// <summary>Bound to the item's button.</summary>
    public void PrefSet()
    {
        if (Prefs.GetInt(HasKey, 0) == 1)
        {
            if (thisText is not null) thisText.text = "EQUIPED";
            Prefs.SetInt(codeName, code);
        }

        int balance = Prefs.GetInt("money", 0);
        if (balance >= money && Prefs.GetInt(HasKey, 0) == 0)
        {
            Prefs.SetInt("money", balance - money);
            Prefs.SetInt(HasKey, 1);
        }

        if (Prefs.GetInt(HasKey, 0) == 1) return;
        if (Prefs.GetInt("money", 0) < money && text is not null) text.text = " ";
    }

    /// <summary>Later steps win: price, then "EQUIP" when owned, then "EQUIPED" when worn.</summary>
    private void a()
    {
        int owned = Prefs.GetInt(HasKey, 0);
        if (owned == 0)
        {
            moneyImage?.SetActive(true);
            if (thisText is not null) thisText.text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (owned == 1)
        {
            moneyImage?.SetActive(false);
            if (thisText is not null) thisText.text = "EQUIP";
        }

        if (Prefs.GetInt(codeName, 0) == code)
        {
            moneyImage?.SetActive(false);
            if (thisText is not null) thisText.text = "EQUIPED";
        }
    }
}
