using System.Collections;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Build indexes of the scenes the loader knows.</summary>
public enum SceneEnum
{
    Splash = 0,
    Home = 1,
    Ingame = 2,
}

/// <summary>The scene loader: shows the loading screen with its caption while a scene loads.</summary>
public class SceneData : SingletonBehivour<SceneData>
{
    public GameObject? content;
    public Text? txtLoading;

    protected override void Start()
    {
        World.DontDestroyOnLoad(GameObject);
        StartRoutine(StartUp());
    }

    IEnumerator StartUp()
    {
        yield return Yielder.Get(3f);
        yield return Load((int)SceneEnum.Home);
    }

    public void LoadScene(SceneEnum s) => StartRoutine(Load((int)s));

    IEnumerator Load(int index)
    {
        content?.SetActive(true);
        var operation = SceneLoadOperation.Start(World, index);
        while (true)
        {
            if (operation.isDone || operation.progress >= 0.9f)
            {
                if (txtLoading != null) txtLoading.Content = "Loading 100%";
                yield return null;
                content?.SetActive(false);
                operation.allowSceneActivation = true;
                yield break;
            }
            if (txtLoading != null) txtLoading.Content = "Loading " + (int)(operation.progress * 100f) + "%";
            yield return null;
        }
    }
}

/// <summary>
/// A scene load whose activation waits until allowed. Scenes here are built by code in one go, so the
/// preparation is done one frame after the start (progress 0.9); allowing the activation loads the
/// scene at the end of that frame.
/// </summary>
public sealed class SceneLoadOperation
{
    readonly World world;
    readonly int index;
    readonly int startFrame;
    bool activation;

    SceneLoadOperation(World world, int index)
    {
        this.world = world;
        this.index = index;
        startFrame = world.Clock.FrameCount;
        world.SceneLoaded += OnLoaded;
    }

    public static SceneLoadOperation Start(World world, int index) => new(world, index);

    public int buildIndex => index;

    public float progress => isDone ? 1f : world.Clock.FrameCount > startFrame ? 0.9f : 0f;

    public bool isDone { get; private set; }

    public bool allowSceneActivation
    {
        get => activation;
        set
        {
            if (!value || activation) return;
            activation = true;
            world.LoadScene(index);
        }
    }

    void OnLoaded(int loaded)
    {
        if (loaded != index || !activation) return;
        isDone = true;
        world.SceneLoaded -= OnLoaded;
    }
}
