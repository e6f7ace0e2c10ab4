using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Builds the game scene: the board, the controllers, the interface and the popups, with every reference
/// and tuning value the game's components read.
/// </summary>
public static class GameScene
{
    public static void Build(World world, GameContent content)
    {
        var board = BoardBuilder.Build(world);

        var controller = world.CreateObject("LevelControl");
        var lc = controller.AddComponent<LevelControl>();
        lc.levelobj = board.Level;
        lc.level_data = content.Levels;
        lc.animal_level_data = content.Stats;
        lc.animal_evolutions.AddRange(UnitTemplates.AllyList(animal_type.animal));
        lc.human_evolutions.AddRange(UnitTemplates.AllyList(animal_type.human));
        lc.enemy_animal_evolutions.AddRange(UnitTemplates.EnemyList(animal_type.animal));
        lc.enemy_human_evolutions.AddRange(UnitTemplates.EnemyList(animal_type.human));

        lc.merge_fx = Effects.MergeBurst(world);
        lc.merge_feedback = Effects.MergeFeedback(world);
        lc.win_par = Effects.WinConfetti(world);
        board.Grid.reward = board.Gift;
        LandingMarker.Build(world);
        BoardCursor.Build(world);

        var tutorial = world.CreateObject("Tutorial");
        tutorial.Transform.Position = new System.Numerics.Vector3(0f, 0.5f, -6f);
        lc.tutorial = tutorial.AddComponent<Tutorial>();

        BuildSound(world);
        AdsAdapter.BuildInScene(world);
        FireBaseRemote.BuildInScene(world);

        var ui = world.CreateObject("UI");
        ui.Layer = Engine.Physics.Layers.UI;
        var canvas = ui.AddComponent<Canvas>();
        ui.AddComponent<RectTransform>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        canvas.SortingOrder = 10;   // above the labels that hang over units
        var hub = ui.AddComponent<UIController>();
        ui.AddComponent<KeyboardShortcuts>();

        HudBuilder.Build(world, ui.Transform, lc, hub);
        // The lessons' overlay lies under the popups: a popup that opens during a lesson stays usable.
        TutorialBuilder.Build(world, ui.Transform, lc, lc.tutorial);
        PopupBuilder.Build(world, ui.Transform, hub);
        // The coin counter and its flying coins over the popups' backdrops: a reward is seen landing.
        hub.PanelMoney?.Transform.SetAsLastSibling();
        hub.NotiPopup = HudBuilder.BuildToast(world, ui.Transform);
        HudBuilder.BuildPausePlate(world, ui.Transform, ui.AddComponent<PauseControl>());
        // Drawn over everything, the popups included.
        InterfaceFocus.Build(world, ui.Transform);
    }

    static void BuildSound(World world)
    {
        var go = world.CreateObject("SoundControl");
        SoundBank.Wire(world, go, go.AddComponent<SoundControl>());
    }
}
