using Engine;
using Scripting;

/// <summary>
/// A place where something can be built. It registers itself under "{area}_{serial}" when it is created so the
/// scripts can find it by name, and shows its unlock marker, arrow and unlock animation on their request.
/// </summary>
[ScriptVisible]
public class BuildAreaInfo : SceneComponent
{
    static readonly Dictionary<string, BuildAreaInfo> s_Areas = new(StringComparer.Ordinal);

    static BuildAreaInfo() => ProcessState.Register(typeof(BuildAreaInfo), s_Areas.Clear);

    /// <summary>The unlock animator's boolean parameter "Start".</summary>
    public static new readonly int Start = Animator.StringToHash("Start");

    public string area = string.Empty;
    public int serial;
    public float targetSize;

    Transform? _FocusTrans;
    Transform? _UnlockTrans;
    Transform? _ArrowTrans;
    Animator? _UnlockAnimator;

    internal string Key => MakeKey(area, serial);

    static string MakeKey(string area, int serial) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", area, serial);

    public static BuildAreaInfo? GetAreaInfo(string area, int serial) => GetAreaInfo(MakeKey(area, serial));

    public static BuildAreaInfo? GetAreaInfo(string key)
    {
        if (s_Areas.TryGetValue(key, out var info)) return info;
        Log.Error("BuildAreaInfo > GetAreaInfo > can't find info by " + key);
        return null;
    }

    /// <summary>The camera's focus point: the child "Pos".</summary>
    public Transform? Focus()
    {
        if (_FocusTrans == null) _FocusTrans = Transform.Find("Pos");
        return _FocusTrans.OrNull();
    }

    /// <summary>The unlock marker: the child "Unlock", or else the sibling of that name.</summary>
    internal Transform? UnlockTrans
    {
        get
        {
            if (_UnlockTrans == null) _UnlockTrans = Transform.Find("Unlock") ?? Transform.Parent?.Find("Unlock");
            return _UnlockTrans.OrNull();
        }
    }

    internal Transform? ArrowTrans
    {
        get
        {
            if (_ArrowTrans == null && UnlockTrans is { } unlock) _ArrowTrans = unlock.Find("Arrow");
            return _ArrowTrans.OrNull();
        }
    }

    internal Animator? UnlockAnimator
    {
        get
        {
            if (_UnlockAnimator == null && UnlockTrans is { } unlock) _UnlockAnimator = unlock.SceneObject.GetComponent<Animator>();
            return _UnlockAnimator.OrNull();
        }
    }

    /// <summary>Starts or stops the unlock animation; only while the marker and this area are both shown.</summary>
    public void PlayAnimation(bool play)
    {
        var animator = UnlockAnimator;
        if (animator is null || !animator.SceneObject.ActiveInHierarchy || !SceneObject.ActiveInHierarchy) return;
        animator.SetBool(Start, play);
    }

    public void ArrowActive(bool active) => ArrowTrans?.SceneObject.SetActive(active);

    public void PlusActive(bool active) => UnlockTrans?.SceneObject.SetActive(active);

    public void Active(bool active) => SceneObject.SetActive(active);

    protected override void Awake()
    {
        if (!s_Areas.TryAdd(Key, this)) Log.Error("BuildAreaInfo > duplicate key " + Key + ", the first area stays registered");
    }

    // Any one area leaving empties the whole registry: the scene unload is the one road that destroys areas, and a
    // new load registers its areas afresh.
    protected override void OnDestroy()
    {
        if (s_Areas.Count > 0) s_Areas.Clear();
    }
}

/// <summary>A place that can be upgraded, registered under "{object name}_{serial}" when it is created.</summary>
[ScriptVisible]
public class UpgradeAreaInfo : SceneComponent
{
    // Registration order matters for GetAreaInfos, so the order is kept beside the map.
    static readonly Dictionary<string, UpgradeAreaInfo> s_Areas = new(StringComparer.Ordinal);
    static readonly List<UpgradeAreaInfo> s_Order = [];

    static UpgradeAreaInfo() => ProcessState.Register(typeof(UpgradeAreaInfo), static () =>
    {
        s_Areas.Clear();
        s_Order.Clear();
    });

    public int index;
    public int serial;
    public float targetSize;

    public string Category => SceneObject.Name;

    internal string Key => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", Category, serial);

    public static bool Exists(string key) => s_Areas.ContainsKey(key);

    public static UpgradeAreaInfo? GetAreaInfo(string key)
    {
        if (s_Areas.TryGetValue(key, out var info)) return info;
        Log.Error("UpgradeAreaInfo > GetAreaInfo > can't find info by " + key);
        return null;
    }

    /// <summary>Every registered area of that object name and serial, in registration order (at most one).</summary>
    public static UpgradeAreaInfo[] GetAreaInfos(string category, int serial) =>
        s_Order.Where(a => a.serial == serial && string.Equals(a.Category, category, StringComparison.Ordinal)).ToArray();

    /// <summary>The camera's focus point: the first child.</summary>
    public Transform? Focus() => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    public void Active(bool active) => SceneObject.SetActive(active);

    protected override void Awake()
    {
        if (s_Areas.TryAdd(Key, this)) s_Order.Add(this);
    }

    // As with build areas, one area leaving empties the whole registry.
    protected override void OnDestroy()
    {
        if (s_Areas.Count == 0) return;
        s_Areas.Clear();
        s_Order.Clear();
    }
}

/// <summary>A particle effect that celebrates a level-up, registered under "{category}.{subtype}.{serial}".</summary>
[ScriptVisible]
public class LevelUpParticle : SceneComponent
{
    static readonly Dictionary<string, LevelUpParticle> sParticleMap = new(StringComparer.Ordinal);

    static LevelUpParticle() => ProcessState.Register(typeof(LevelUpParticle), sParticleMap.Clear);

    public string category = string.Empty;
    public string subtype = string.Empty;
    public int serial;

    ParticleSystem? _Particle;

    static string MakeKey(string category, string subtype, int serial) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}.{2}", category, subtype, serial);

    /// <summary>The first particle system on this object or below it, inactive ones included.</summary>
    public ParticleSystem? Particle
    {
        get
        {
            if (_Particle == null) _Particle = GetComponentInChildren<ParticleSystem>(true);
            return _Particle.OrNull();
        }
    }

    public static void Play(string category, string subtype, int serial)
    {
        if (sParticleMap.TryGetValue(MakeKey(category, subtype, serial), out var particle)) particle.Play();
    }

    public void Play() => Particle?.Play();

    protected override void Awake() => sParticleMap.TryAdd(MakeKey(category, subtype, serial), this);

    protected override void OnDestroy()
    {
        string key = MakeKey(category, subtype, serial);
        if (sParticleMap.TryGetValue(key, out var registered) && ReferenceEquals(registered, this)) sParticleMap.Remove(key);
    }
}
