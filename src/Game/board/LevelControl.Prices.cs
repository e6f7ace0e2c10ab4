using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

// Prices, the buy buttons and the seven purchases.
public partial class LevelControl
{
    /// <summary>
    /// Multipliers on the normal price for buying an e4 or an e7 ally directly.
    /// </summary>
    public long bonus_price4 => 48;
    public long bonus_price7 => 640;

    UIController Hub => UIController.instace!;

    public void UpdatePrice()
    {
        var hub = Hub;
        ComputePrices();
        long balance = hub.long_coin;
        OfferLabel(txt_human2, price_human, balance);
        OfferLabel(txt_animal2, price_animal, balance);

        UpdateButtonBuy();
        hub.UpdateAddCoinText();
    }

    /// <summary>
    /// Both prices and their labels, without touching the buttons. A board that shows no buy button yet
    /// (a fresh start) still has them, so a lesson's check or a purchase never meets an uncomputed 0.
    /// </summary>
    public void ComputePrices()
    {
        var hub = Hub;
        int animalCount = hub.animal_spawn_count, humanCount = hub.human_spawn_count;
        price_animal = CoinMath.Add((long)MathF.Pow(2f, hub.animal_level), CoinMath.Multiply(CoinMath.Multiply(animalCount, animalCount), 16));
        price_human = CoinMath.Add((long)MathF.Pow(2f, hub.human_level), CoinMath.Multiply(CoinMath.Multiply(humanCount, humanCount), 16));
        if (animalCount == 1) price_animal = 2;
        price_animal = Utils.GetNumberAround(price_animal);
        price_human = Utils.GetNumberAround(price_human);

        txt_animal.Content = Utils.GetNumberAroundString(price_animal);
        txt_human.Content = Utils.GetNumberAroundString(price_human);
    }

    /// <summary>
    /// Below p4 the old text stays, which is not seen because FamilyButtons hides the offer button
    /// in that case.
    /// </summary>
    void OfferLabel(Engine.UI.Text label, long price, long balance)
    {
        // A price of 100 gives offers of 4800 and 64000. The product is computed in float, so very
        // large prices lose their low digits.
        var (p4, p7) = Offers(price);
        if (balance >= p7) label.Content = Utils.GetNumberAroundString(p7);
        else if (balance >= p4) label.Content = Utils.GetNumberAroundString(p4);
    }

    // Rounded down as the main prices are, so the label's short form is exactly what the offer charges.
    (long p4, long p7) Offers(long price) =>
        (Utils.GetNumberAround(CoinMath.FromFloat((float)price * bonus_price4)), Utils.GetNumberAround(CoinMath.FromFloat((float)price * bonus_price7)));

    public void UpdateButtonBuy()
    {
        var hub = Hub;
        txt_all_positio_filled.SetActive(false);
        int reached = hub.level_unlock;
        if ((reached == 0 || reached == 1) && hub.animal_level == 1 && hub.human_level == 1)
        {
            buy_animal.SetActive(false);
            notbuy_animal.SetActive(false);
            buy_human.SetActive(false);
            notbuy_human.SetActive(false);
            buy_animal2.SetActive(false);
            buy_human2.SetActive(false);
            return;
        }
        long balance = hub.long_coin;
        FamilyButtons(balance, price_animal, reached, buy_animal, notbuy_animal, buy_animal2, i_animal4, i_animal7);
        FamilyButtons(balance, price_human, reached, buy_human, notbuy_human, buy_human2, i_human4, i_human7);
        if (!HasFreeCell()) deactiveIfAllPositionFilled();
    }

    void FamilyButtons(long balance, long price, int reached, GameObject buy, GameObject notbuy, GameObject buy2, GameObject i4, GameObject i7)
    {
        if (balance < price)
        {
            buy.SetActive(false);
            notbuy.SetActive(true);
            buy2.SetActive(false);
            return;
        }
        buy.SetActive(true);
        notbuy.SetActive(false);
        var (p4, p7) = Offers(price);
        // The dearer offer is tested first, since a balance that covers p7 covers p4 too. With a
        // price of 100 and 5000 coins, the e4 offer at 4800 is shown. The icon chosen here also
        // tells BuySecond which ally to sell.
        if (reached >= 6 && balance >= p7) { i4.SetActive(false); i7.SetActive(true); buy2.SetActive(true); }
        else if (reached >= 6 && balance >= p4) { i4.SetActive(true); i7.SetActive(false); buy2.SetActive(true); }
        else buy2.SetActive(false);
    }

    /// <summary>Whether some cell has no ally on it; asked every frame by an open shop, so it makes no list.</summary>
    public bool HasFreeCell()
    {
        foreach (var cell in grid.grids)
        {
            bool taken = false;
            foreach (var a in allies)
                if (a.grid == cell) { taken = true; break; }
            if (!taken) return true;
        }
        return false;
    }

    /// <summary>The cells in board order that no ally stands on (nor a fallen one, when asked).</summary>
    public List<GameObject> FreeCells(bool includeDead)
    {
        // A copy, so that removing taken cells leaves the board's own list intact.
        var free = new List<GameObject>(grid.grids);
        foreach (var a in allies) free.Remove(a.grid);
        if (includeDead) foreach (var a in allies_dead) free.Remove(a.grid);
        return free;
    }

    /// <summary>
    /// The list must not be empty; the callers return first when it is.
    /// </summary>
    GameObject RandomCell(List<GameObject> free) => free[World.Random.Range(0, free.Count)];

    void Refuse(string message) => Hub.NotiPopup?.ShowNoti(message, false);

    /// <summary>
    /// Does not check the balance: the caller must have done so. The new balance is stored before
    /// the money panel is told to count to it.
    /// </summary>
    void Pay(long cost)
    {
        var hub = Hub;
        hub.long_coin = hub.long_coin - cost;
        hub.PanelMoney?.CountCoin(hub.long_coin);
    }

    public void BuyAnimal()
    {
        // Paid and placed in one commit, so a crash never keeps the coins without the ally.
        using var commit = World.Store?.Batch();
        if (Hub.long_coin < price_animal) { Refuse("Not enough money"); return; }
        var free = FreeCells(includeDead: false);
        if (free.Count == 0) return;   // the buttons are hidden on a full board; a stray press buys nothing
        // The price is charged before UpdatePrice replaces it with the next one.
        Pay(price_animal);
        UpdatePrice();
        // The ally is not placed yet, so UpdatePrice still saw one free cell. The full-board state
        // is therefore set here from the count taken before the spawn.
        if (free.Count == 1) deactiveIfAllPositionFilled();
        // The third ally on the second level goes to cell 11 when that is free, not to a random
        // cell.
        var cell = Hub.level_unlock == 1 && allies.Count == 2 && free.Contains(grid.grids[11]) ? grid.grids[11] : RandomCell(free);
        SpawnAlly(cell, evolution.e1, animal_type.animal, addToCached: true, startAtk: false, is_merge: false);
        tutorial.OnClickBuyAnimal();
    }

    public void BuyBow()
    {
        // Paid and placed in one commit, so a crash never keeps the coins without the ally.
        using var commit = World.Store?.Batch();
        if (Hub.long_coin < price_human) { Refuse("Not enough money"); return; }
        var free = FreeCells(includeDead: false);
        if (free.Count == 0) return;
        Pay(price_human);
        UpdatePrice();
        if (free.Count == 1) deactiveIfAllPositionFilled();
        // The same idea as in BuyAnimal: on the first level the second ally goes to cell 1 if it
        // is free.
        var cell = Hub.level_unlock == 0 && allies.Count == 1 && free.Contains(grid.grids[1]) ? grid.grids[1] : RandomCell(free);
        SpawnAlly(cell, evolution.e1, animal_type.human, addToCached: true, startAtk: false, is_merge: false);
        tutorial.OnClickBuyHuman();
    }

    public void BuyAnimal2() => BuySecond(animal_type.animal, i_animal7, price_animal);
    public void BuyBow2() => BuySecond(animal_type.human, i_human7, price_human);

    void BuySecond(animal_type family, GameObject seventhIcon, long price)
    {
        using var commit = World.Store?.Batch();
        // The active icon decides between e7 and e4, so the icons are part of the purchase's
        // input. The cost is worked out again from the price and checked against the balance
        // below.
        bool seventh = seventhIcon.ActiveSelf;
        var (p4, p7) = Offers(price);
        long cost = seventh ? p7 : p4;
        if (Hub.long_coin < cost) { Refuse("Not enough money"); return; }
        var free = FreeCells(includeDead: false);
        if (free.Count == 0) return;
        Hub.long_coin = Hub.long_coin - cost;
        SpawnAlly(RandomCell(free), seventh ? evolution.e7 : evolution.e4, family, addToCached: true, startAtk: false, is_merge: false);
        Hub.PanelMoney?.CountCoin(Hub.long_coin);
        // Here the ally is already placed, so the new price includes this purchase and the button
        // check sees its cell as taken.
        UpdatePrice();
        if (free.Count == 1) deactiveIfAllPositionFilled();
        tutorial.OnClickBuyAnimal();
    }

    public void BuyAnimalByAds() => BuyByAds(animal_type.animal, "buy_animal_start", includeDead: false, startAtk: false);
    public void BuyBowByAds() => BuyByAds(animal_type.human, "buy_human_start", includeDead: false, startAtk: false);
    /// <summary>
    /// Cells of fallen allies stay taken during a battle, and the new ally starts attacking as soon
    /// as it is spawned.
    /// </summary>
    public void AddAllyInBattle() => BuyByAds(animal_type.animal, "buy_ally_in_battle", includeDead: true, startAtk: true);

    /// <summary>
    /// The cell is chosen only inside the callback, and no coins are charged. Without an AdsAdapter
    /// the press does nothing.
    /// </summary>
    void BuyByAds(animal_type family, string where, bool includeDead, bool startAtk)
    {
        AdsAdapter.instance?.ShowRewardedVideo(() =>
        {
            // The board may have been reloaded, filled or rearranged while the video played: free cells are counted now.
            if (!Component.IsAlive(this)) return;
            var free = FreeCells(includeDead);
            if (free.Count == 0) return;
            if (free.Count == 1) deactiveIfAllPositionFilled();
            SpawnAlly(RandomCell(free), evolution.e1, family, addToCached: true, startAtk: startAtk, is_merge: false);
        }, () => { if (Component.IsAlive(this)) Refuse("Try again"); }, where);
    }
}
