using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>The lessons of the first two levels; the board hands it the buy buttons at every load.</summary>
public partial class Tutorial : Behaviour
{
    public GameObject? btn_buy_human, btn_not_buy_human, btn_buy_animal, btn_not_buy_animal;
    public bool in_tutorial;

    public void SetBtns(GameObject btn_buy_human, GameObject btn_not_huy_human, GameObject btn_buy_animal, GameObject btn_not_buy_animal)
    {
        this.btn_buy_human = btn_buy_human;
        btn_not_buy_human = btn_not_huy_human;
        this.btn_buy_animal = btn_buy_animal;
        this.btn_not_buy_animal = btn_not_buy_animal;
    }

    public void LoadLevel(int level_index) { }
}

public partial class Tutorial
{
    /// <summary>False while a lesson still waits for the player's move.</summary>
    public bool CompleteTutorial() => !in_tutorial;

    public void OnClickBuyHuman() { }
    public void OnClickBuyAnimal() { }
    public void OnMerge() { in_tutorial = false; }
    public void OnMoveAlly() { in_tutorial = false; }
}
