using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

// The battle: its start, the registration of units, and the outcome that the last death decides.
public partial class LevelControl
{
    public static readonly Vector3 BattleCameraPosition = new(0f, 16.76f, -11.09f);
    /// <summary>A three-quarter view: low enough that the units show their sides, high enough that no row hides the next.</summary>
    public static readonly Vector3 BattleCameraEuler = new(52f, 0f, 0f);

    bool battleStarted;

    public void StartBattle()
    {
        if (!tutorial.CompleteTutorial()) { Refuse("Follow the hand instructions"); return; }
        if (allies.Count == 0) { Refuse("Drop an ally"); return; }
        // A second press during the battle would revive every unit at full health.
        if (battleStarted) return;
        battleStarted = true;

        foreach (var ally in allies.ToArray()) ally.StartAttack();
        foreach (var enemy in enemies.ToArray()) enemy.StartAttack();
        start_ui.SetActive(false);
        grid.StartFight();

        var camera = World.MainCamera!;
        var cam = camera.Transform;
        cam.TweenMove(BattleCameraFor(camera), 1f);
        cam.TweenRotate(BattleCameraEuler, 1f);
        level_banner?.ShowFight();
        SoundControl.instance?.SetBattle(true);

        UIController.instace?.HideBtnDelete();
        btn_delete.SetActive(false);
    }

    public bool IsBattleStarted => battleStarted;

    /// <summary>The battle view's camera for the units on the field now: the whole fight framed under the header.</summary>
    public Vector3 BattleCameraFor(Engine.Rendering.Camera camera)
    {
        if (allies.Count == 0 || enemies.Count == 0) return BattleCameraPosition;
        float nearZ = float.MaxValue, farZ = float.MinValue, nearHalf = 0f, farHalf = 0f;
        foreach (var ally in allies)
        {
            var p = ally.Transform.Position;
            nearZ = MathF.Min(nearZ, p.Z);
            nearHalf = MathF.Max(nearHalf, MathF.Abs(p.X));
        }
        foreach (var enemy in enemies)
        {
            var p = enemy.Transform.Position;
            farZ = MathF.Max(farZ, p.Z);
            farHalf = MathF.Max(farHalf, MathF.Abs(p.X));
        }
        var device = World.Device;
        float aspect = device.ScreenHeight > 0 ? device.ScreenWidth / (float)device.ScreenHeight : 9f / 16f;
        // Room for the outer units' bodies and bars, and for the last row's feet to stand clear of the edge.
        return BattleFraming.CameraPosition(BattleCameraEuler.X, camera.FieldOfView, aspect, nearZ - 1f, farZ, nearHalf + 1.3f, farHalf + 1.3f);
    }

    public void AddAlly(Ally ally)
    {
        // Placed allies are on the list from their spawn; their own set-up reports them again.
        if (allies.Contains(ally)) return;
        allies.Add(ally);
        UIController.instace?.ValidateBtnDelete();
    }

    public void AddEnemy(Enemy enemy) => enemies.Add(enemy);

    public void RemoveEnemy(Enemy enemy, bool isDead)
    {
        enemies.Remove(enemy);
        if (winstatus == winstatus.none && enemies.Count == 0)
        {
            winstatus = winstatus.win;
            SoundControl.instance?.SetBattle(false);
            // Victory only plays a clip: the list can be walked as it is, with no copy made in the frame.
            for (int i = 0; i < allies.Count; i++) allies[i].Victory();
            World.Tweens.DelayedCall(0.5f, this, static board => board.Celebrate());
            World.Tweens.DelayedCall(2.5f, this, static board => board.ShowResult(true));
        }
        if (isDead) enemies_dead.Add(enemy);
    }

    /// <summary>How far before the camera the confetti falls, so it looks the same size however close the battle ended.</summary>
    public const float ConfettiDistance = 11f;

    void Celebrate()
    {
        if (win_par is not { IsDestroyed: false } fx) return;
        // Above the middle of the view: the framed camera may have closed in on the last few units.
        if (World.MainCamera is { } camera)
            fx.Transform.Position = camera.Transform.Position + camera.Transform.Forward * ConfettiDistance + camera.Transform.Up * 4f;
        fx.Play();
    }

    public void RemoveAlly(Ally ally, bool isDead)
    {
        allies.Remove(ally);
        if (winstatus == winstatus.none && allies.Count == 0)
        {
            winstatus = winstatus.lose;
            SoundControl.instance?.SetBattle(false);
            for (int i = 0; i < enemies.Count; i++) enemies[i].Victory();
            World.Tweens.DelayedCall(2.5f, this, static board => board.ShowResult(false));
        }
        if (isDead) allies_dead.Add(ally);
    }

    void ShowResult(bool win)
    {
        // The scene may have been reloaded in the meantime; the old board shows nothing.
        if (!Component.IsAlive(this)) return;
        var hub = UIController.instace;
        hub?.ShowWhenFree(hub.WinPopup, win);
        SoundControl.instance?.PlayShot(win ? SoundControl.instance.win : SoundControl.instance.lose, 1f);
    }

    protected override void Update()
    {
        life_time += World.Clock.DeltaTime;
        float threshold = cur_level is 1 or 2 ? 2.0f : 0.5f;
        if (tutorial != null && life_time > threshold) btn_start.SetActive(tutorial.CompleteTutorial());
        if (buy_ally_in_battle != null)
        {
            bool fighting = battleStarted && winstatus == winstatus.none;
            if (buy_ally_in_battle.ActiveSelf != fighting) buy_ally_in_battle.SetActive(fighting);
        }
    }
}
