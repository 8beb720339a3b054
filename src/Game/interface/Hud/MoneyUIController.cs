using Kestrova;
using Slidefire.Engine;

/// <summary>The money counter: the stored balance, changed in the frame the balance is stored, short enough for its pill.</summary>
public class MoneyUIController : Behaviour
{
    public UiText? moneyText;

    private int shown = int.MinValue;

    protected override void OnCreate()
    {
        moneyText = Owner.Get<UiText>() ?? Owner.GetInChildren<UiText>();
        ActionManager.OnMoneyChanged += UpdateMoneyText;
        UpdateMoneyText();
    }

    public void UpdateMoneyText()
    {
        int money = PrefManager.GetMoney;
        if (moneyText is null || money == shown) return;
        shown = money;
        moneyText.Text = CounterText.Format(money);
    }
}
