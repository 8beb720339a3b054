using Kestrova;
using Slidefire.Engine;

/// <summary>A money counter: shows the balance as a plain number, in the frame it is stored.</summary>
public class MoneyUIController : Behaviour
{
    public UiText? moneyText;

    private Action update = null!;
    private int shown = int.MinValue;

    protected override void OnCreate()
    {
        moneyText = GetInChildren<UiText>(includeInactive: true);
        update = UpdateMoneyText;
        ActionManager.OnMoneyChanged += update;
        UpdateMoneyText();
    }

    public void UpdateMoneyText()
    {
        int money = PrefManager.GetMoney;
        // The text is rebuilt only when the number changed.
        if (moneyText is null || money == shown) return;
        shown = money;
        moneyText.Text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
