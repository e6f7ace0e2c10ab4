namespace BeastsAndBows.Game.Autoplay;

/// <summary>Two model players of the campaign, so the levels can be tuned for both.</summary>
public enum PlayerStyle
{
    /// <summary>Buys, merges, makes room, takes the big offers and every video reward.</summary>
    Keen,
    /// <summary>Never watches a video; buys whenever a buy button is lit and merges the twins it sees, without a plan.</summary>
    Casual,
}
