using Kestrova;
using Slidefire.Engine;

/// <summary>One counter of the status bar: the currency it shows and where it stands on screen.</summary>
public struct StatusBarField
{
    public CurrencyType currencyType;
    public Transform? fieldTR;
}

/// <summary>Tells flying currency icons where their counter is (the hub's <c>GetCurrencyPlaceTR</c>).</summary>
public class StatusBarFieldsController : Behaviour
{
    public StatusBarField[]? statusBarFields;

    protected override void OnCreate() => ActionManager.GetCurrencyPlaceTR += GetCurrencyPlaceTR;

    public Transform? GetCurrencyPlaceTR(CurrencyType cType)
    {
        if (statusBarFields is null) return null;
        for (int i = 0; i < statusBarFields.Length; i++)
        {
            if (statusBarFields[i].currencyType == cType) return statusBarFields[i].fieldTR;
        }
        return null;
    }
}
