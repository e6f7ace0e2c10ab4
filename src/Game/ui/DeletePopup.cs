using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Asks before an ally leaves the board, with the ally's picture.</summary>
public partial class DeletePopup
{
    public Sprite[] animals = Array.Empty<Sprite>();
    public Sprite[] humans = Array.Empty<Sprite>();
    public Image img_icon = null!;
    /// <summary>Names the ally picked, so the player knows which one is about to go.</summary>
    public Text? txt_name;
    public string[] names_animal = Array.Empty<string>();
    public string[] names_human = Array.Empty<string>();
    public Ally? ally;

    public override void Show(object? data)
    {
        base.Show(data);
        ally = data as Ally;
        if (ally == null) { Hide(); return; }
        // The ally is chosen: the "select an ally" banner would only show through the popup's dim.
        UIController.instace?.HideDeleteAction();
        var pictures = ally.animalType == animal_type.human ? humans : animals;
        int i = (int)ally.evolution;
        if (i < pictures.Length) img_icon.Sprite = pictures[i];
        var names = ally.animalType == animal_type.human ? names_human : names_animal;
        if (txt_name != null) txt_name.Content = i < names.Length ? names[i] : "";
    }

    public void Confirm()
    {
        if (ally != null && Engine.Scene.Component.IsAlive(ally)) LevelControl.instance?.RemoveAlly(ally);
        Hide();
        UIController.instace?.ValidateBtnDelete();
    }

    public override void Hide()
    {
        base.Hide();
        // The press that opened the popup picked the ally up; a cancelled removal sets it back down.
        if (ally != null && Ally.current == ally && Engine.Scene.Component.IsAlive(ally)) ally.SetDown();
        UIController.instace?.HideDeleteAction();
    }
}
