using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>One offer of the coin shop, as the scene defines it; only the first earning is shown.</summary>
public class ShopItem : Engine.Scene.Behaviour
{
    public Text? txt_xcoin;
    public Text? txt_coin_earn;
    public string x1_earn = "", x2_earn = "", x3_earn = "";

    protected override void OnEnable()
    {
        if (txt_coin_earn == null) return;
        txt_xcoin?.GameObject.SetActive(false);
        txt_coin_earn.Content = x1_earn;
    }
}

/// <summary>The coin shop: it shows its offers and sells nothing.</summary>
public class ShopPopup : Popup { }
