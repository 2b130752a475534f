using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The shop's coin read-out: shows the coins at the moment the shop opens (it is enabled, or its shop slides in).</summary>
public class ShopCoinNumberBehaviour : Behaviour
{
    [EditorSet] public SingleResourceManager? m_CoinResource;
    [EditorSet] public Text? m_CoinNumberText;

    protected override void OnEnable() => Show();

    /// <summary>Shows the coins of this moment; the read-out does not follow later changes.</summary>
    public void Show()
    {
        if (EngineObject.IsNone(m_CoinResource) || EngineObject.IsNone(m_CoinResource!.ScoreResource)) return;
        int coins = m_CoinResource.GetValue();
        Log.Info("Coin I'm seeing...{0}", coins);
        if (!EngineObject.IsNone(m_CoinNumberText)) m_CoinNumberText!.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
