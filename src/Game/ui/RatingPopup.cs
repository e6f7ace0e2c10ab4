using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Asks for one to five stars: four and five go to the store page, the others are thanked.</summary>
public class RatingPopup : Popup
{
    public List<GameObject> stars = new();
    public int count;
    public GameObject? hand;
    public Text? txt_title;

    protected override void OnEnable()
    {
        if (txt_title != null) txt_title.Content = "Enjoying " + World.Device.ProductName + "?";
    }

    public void SelectStar(int count)
    {
        this.count = count;
        for (int k = 0; k < stars.Count; k++) stars[k].SetActive(k < count);
        hand?.SetActive(false);
    }

    public void RateUs()
    {
        var hub = UIController.instace!;
        if (count < 4) hub.NotiPopup?.ShowNoti("Thank you!", true);
        else OpenStorePage();
        hub.rate_use = true;
        Hide();
    }

    void OpenStorePage()
    {
        string url = StoreSettings.DetailsPageAddress + Uri.EscapeDataString(World.Device.ApplicationId);
        // The device opens only http and https addresses; anything else is refused there.
        if (!World.Device.OpenUrl(url)) World.Log.FaultWarning("the store page could not be opened");
    }
}

/// <summary>Where the rating prompt sends a player: the store's details page, to which the application identifier is appended.</summary>
public static class StoreSettings
{
    public const string DefaultDetailsPageAddress = "https://play.google.com/store/apps/details?id=";
    /// <summary>Names the environment variable that replaces the address, for builds sold in another store.</summary>
    public const string EnvironmentVariable = "BEASTS_AND_BOWS_STORE_DETAILS_URL";

    static string? address;

    /// <summary>The environment's address when set, otherwise the default; a host may set its own.</summary>
    public static string DetailsPageAddress
    {
        get => address ??= FromEnvironment(Environment.GetEnvironmentVariable(EnvironmentVariable));
        set => address = string.IsNullOrWhiteSpace(value) ? DefaultDetailsPageAddress : value.Trim();
    }

    public static string FromEnvironment(string? value) => string.IsNullOrWhiteSpace(value) ? DefaultDetailsPageAddress : value.Trim();
}
