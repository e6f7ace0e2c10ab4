namespace BeastsAndBows.Game;

/// <summary>The scene's popup root.</summary>
public class UIManager : SingletonBehivour<UIManager> { }

/// <summary>The popup root that survives scene loads. It makes no duplicate check: every copy survives.</summary>
public class UIManagerDontDestroyOnload : SingletonBehivour<UIManagerDontDestroyOnload>
{
    protected override void Awake() => World.DontDestroyOnLoad(GameObject);
}
