/*
 * Instance returns the cached popup while it is alive in the current world and otherwise builds
 * one. It loads the template, instantiates it, looks for the T component, attaches it to a root
 * and only then caches it. ContDestroyOnloadAttribute on T selects the root that survives scene
 * loads.
 */
using System.Numerics;
using System.Reflection;

namespace BeastsAndBows.Game;

/// <summary>A popup loaded from its resource on first use and attached under one of the two popup roots.</summary>
public abstract class PopupSingleton<T> : EventBehaviour where T : PopupSingleton<T>
{
    static T? instance;

    public const string ResourceFolder = "Popup/";

    /// <summary>
    /// FullName includes the namespace, so a template must be registered with it, as in
    /// "Popup/BeastsAndBows.Game." plus the class name.
    /// </summary>
    public static string ResourcePath => ResourceFolder + typeof(T).FullName;

    public static T Instance
    {
        get
        {
            var world = RunningGame.CurrentWorld;
            if (Liveness.IsAliveIn(instance, world)) return instance!;

            bool surviving = typeof(T).GetCustomAttribute<ContDestroyOnloadAttribute>(inherit: true)?.isTrue ?? false;
            var template = Resources.Load(ResourcePath)
                ?? throw new InvalidOperationException("no popup resource at " + ResourcePath);
            var go = world.Instantiate(template);
            var popup = go.GetComponent<T>();
            if (popup == null)
            {
                world.DestroyImmediate(go);
                throw new InvalidOperationException("the resource at " + ResourcePath + " has no " + typeof(T).Name);
            }
            var root = surviving
                ? (UIManagerDontDestroyOnload.Instance?.Transform ?? throw new InvalidOperationException("no UIManagerDontDestroyOnload in the scene"))
                : (UIManager.Instance?.Transform ?? throw new InvalidOperationException("no UIManager in the scene"));
            // Local scale and position are relative to the parent, so they are set after it.
            popup.Transform.SetParent(root);
            popup.Transform.LocalScale = Vector3.One;
            popup.Transform.LocalPosition = Vector3.Zero;
            instance = popup;
            return popup;
        }
    }
}
