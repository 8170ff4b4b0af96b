using Engine;

namespace Game.State;

/// <summary>
/// A scene component of which one copy is reachable from anywhere through <see cref="Instance"/>:
/// found among the active objects, or created on demand; a second copy destroys itself at creation.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>Editor flag: the registered copy becomes a root object that survives scene loads.</summary>
    public bool dontDestroy;

    private static T? m_Instance;

    public static T Instance
    {
        get
        {
            if (!IsSet(m_Instance)) m_Instance = Runtime.Current.FindFirst<T>();
            if (!IsSet(m_Instance))
            {
                var obj = new SceneObject(typeof(T).Name);
                m_Instance = obj.AddComponent((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
            }
            return m_Instance!;
        }
    }

    protected override void OnCreate()
    {
        // The copy already registered (found by a lookup before its own creation step) is spared.
        if (IsSet(m_Instance) && !ReferenceEquals(m_Instance, this))
        {
            // Taken out of the scene at once: destruction waits for the frame's end, and until then the
            // copy must not be enabled, started or called per frame.
            Owner.SetActive(false);
            Owner.Destroy();
            return;
        }
        m_Instance = (T)this;
        if (dontDestroy) Owner.KeepAcrossSceneLoads();
    }

    private static bool IsSet(T? c) => c != null && c.IsAlive;
}
