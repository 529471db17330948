using Engine;
using Engine.Templating;
using Scripting;

namespace Marrowick;

/// <summary>
/// One meat piece of a carcass. A tap on it (through the tap dispatcher), the hunter's collection or, after a
/// helicopter kill, the piece itself collects it: it pays its share of the carcass value and, when it is the last
/// one, the animal reports its disappearance.
/// </summary>
[ScriptVisible]
public sealed class MeatObj : SceneComponent
{
    /// <summary>The collider name of a piece that answers taps (and the name of every laid-out piece).</summary>
    public const string ColliderName = "MeatObj";

    /// <summary>The purpose key of the pieces' tap handler.</summary>
    public const string UsedFor = "MeatClick";

    /// <summary>The name of a piece tapped or collected by itself.</summary>
    public const string ClickedName = "MeatObjClicked";

    /// <summary>The name of a piece collected by a hunter.</summary>
    public const string CollectedName = "MeatObjCollected";

    internal const string NoPieceError = "The tapped object carries no meat piece: ";

    static readonly TapRegistration Tap = new(ColliderName, UsedFor, MeatObjClicked);

    /// <summary>The pick-up effects by template: each effect plays once and goes back to its pool for the next piece.</summary>
    static readonly Dictionary<ObjectTemplate, BloodPool<Transform>> PickupPools = new(ReferenceEqualityComparer.Instance);

    // A new run's dispatcher has not heard of the handler; the pools' objects belong to the world that ended.
    static MeatObj() => ProcessState.Register(typeof(MeatObj), static () =>
    {
        Tap.Forget();
        PickupPools.Clear();
    });

    /// <summary>The carcass it belongs to.</summary>
    public Animal? animal;

    /// <summary>Its index in the carcass's piece arrays.</summary>
    public int seq;

    /// <summary>Game time at which the piece collects itself; never by default.</summary>
    public float autoClickMeatTime = float.MaxValue;

    /// <summary>The piece already collected itself.</summary>
    public bool autoClickedMeat;

    /// <summary>The effect made where the piece is picked up; set on the piece's template.</summary>
    public ObjectTemplate? par;

    /// <summary>Whether the pieces' tap handler is registered with the current dispatcher.</summary>
    public static bool isReg => Tap.IsRegistered;

    protected override void Start() => Tap.Ensure();

    protected override void Update()
    {
        Tap.Ensure();
        if (!autoClickedMeat && Time.GameTime >= autoClickMeatTime)
        {
            autoClickedMeat = true;
            MeatObjClicked(Transform);
        }
    }


    /// <summary>Collects the piece on <paramref name="t"/>: pays the carcass share divided by the scripts' meat count,
    /// marks it collected (the last one reports the disappearance), hides it with its pick-up effect and counts the
    /// click. A piece clicked already does nothing.</summary>
    public static void MeatObjClicked(Transform t)
    {
        var piece = t.Alive() ? t.SceneObject.GetComponent<MeatObj>() : null;
        if (piece is null)
        {
            Log.Error(NoPieceError + (t.Alive() ? t.SceneObject.Name : string.Empty));
            return;
        }

        var animal = piece.animal;
        if (animal == null || animal.meatObjsIsClicked is not { } clicked || piece.seq < 0 || piece.seq >= clicked.Length) return;
        if (clicked[piece.seq]) return;
        clicked[piece.seq] = true;
        float share = TSBridge.CollectBodyMoneyRate(animal.Id) / TSBridge.MeatCount(animal.Id, animal.stars);
        animal.ShowCoin(share, piece.seq);
        animal.SetMeatCollectedAndCheckNotifyDisappeared(piece.seq);
        piece.SceneObject.SetActive(false);
        if (piece.par is { } effect) ShowPickup(effect, t.Position);
        piece.SceneObject.Name = ClickedName;
        TSBridge.clickedMeatCount++;
        TSBridge.Required(TSBridge.SetClickedMeatCount, TSBridge.Required(TSBridge.GetClickedMeatCount, 0) + 1);
    }

    /// <summary>The pick-up effect of <paramref name="template"/> at <paramref name="position"/>: a stored one when
    /// there is one, else a new one; its particles play once and it is stored again when the last of them is gone.</summary>
    static void ShowPickup(ObjectTemplate template, Vector3 position)
    {
        if (!PickupPools.TryGetValue(template, out var pool))
        {
            pool = new BloodPool<Transform>(template.Name, template);
            PickupPools.Add(template, pool);
        }

        if (pool.PopNow() is not { } node) return;
        node.Position = position;
        node.Rotation = Quaternion.Identity;
        var back = node.SceneObject.GetComponent<PoolReturn>() ?? node.SceneObject.AddComponent<PoolReturn>();
        back.Pool = pool;
        back.Due = Time.GameTime;
        if (node.SceneObject.GetComponent<ParticleSystem>() is { } particles)
        {
            // An effect seeded by its template steps its own seed at each burst, so bursts differ while the shared
            // random source (and with it a seeded run's log) is left alone.
            if (!particles.UseAutoRandomSeed) particles.RandomSeed = unchecked((particles.RandomSeed * 747796405u) + 2891336453u);
            particles.Play();
            back.Due += particles.Duration + particles.StartLifetime;
        }
    }
}
