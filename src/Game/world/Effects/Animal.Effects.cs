using System.Collections;
using Engine;
using MyCommon;

namespace Marrowick;

/// <summary>
/// The animal's short-lived marks and effects (blood, shock and angry marks, the alert ring, stuck arrows, the poof
/// when it vanishes) and its gold and silver looks. Every effect object comes from one of eight pools shared by all
/// animals and goes back after a fixed time; a pool hands an object out at once when one is stored or its template
/// is loaded, else after the template has loaded, so every step that waits reads the animal's fields again.
/// </summary>
public partial class Animal
{
    /// <summary>The gold look's material.</summary>
    public const string GoldMaterial = ContentNames.GoldMaterial;

    /// <summary>The silver look's material (it takes "_GhostScaleTo" and "_GhostBeginTime").</summary>
    public const string SilverMaterial = ContentNames.SilverMaterial;

    internal const string ArrowAnchorWarning = "找不到 arrowPos, id:";
    internal const string NoGoldStarWarning = "goldStarParticle 意外为空, 动物=";

    /// <summary>The name a shock mark carries under "ShcokPoint" (its template's name and the copy marker).</summary>
    internal const string ShockMarkName = "tanhao(Clone)";

    internal const float BloodSeconds = 0.3f;
    internal const float ShockSeconds = 3f;
    internal const float AngrySeconds = 2f;
    internal const float ArrowSeconds = 2.5f;
    internal const float PoofSeconds = 2f;

    // The eight pools, made by the first animal of a run: a new run's world holds none of the old pooled effects.
    internal static BloodPool<ParticleSystem>? bloodPool;
    internal static BloodPool<ParticleSystem>? goldBloodPool;
    internal static BloodPool<ParticleSystem>? shockPool;
    internal static BloodPool<ParticleSystem>? poofPool;
    internal static BloodPool<Transform>? alertPool;
    internal static BloodPool<Transform>? arrowPool;
    internal static BloodPool<ParticleSystem>? angryPool;
    internal static BloodPool<ParticleSystem>? goldStarPool;

    static Animal() => ProcessState.RegisterInitialValues(typeof(Animal));

    /// <summary>Every active skinned mesh under the animal (the targets of the looks).</summary>
    public List<SkinnedMeshRenderer> changeGoldSkins = [];

    /// <summary>Their first materials, remembered by the silver look.</summary>
    public List<Material?> changeGoldSkinsMatsOld = [];

    /// <summary>The gold look is on: later blood is gold blood and later meat is gold meat.</summary>
    public bool isGold;

    internal SkinnedMeshRenderer? skin;
    internal Material? skinMatOld;

    // The shock mark: none, loading, or shown (with its pending return).
    internal bool isLoadShock;
    internal ParticleSystem? shockParticle;
    internal Routine? shockRoutine;
    BloodPool<ParticleSystem>? shockLoadPool;
    Action<ParticleSystem>? onShockLoaded;
    ReusedRoutine? shockReturn;
    BloodPool<ParticleSystem>? shockReturnPool;
    ParticleSystem? shockReturned;
    int shockLease;

    // The alert ring: none, loading, loading with its hiding requested, or shown.
    internal bool isLoadAlert;
    BloodPool<Transform>? alertRingPool;
    Action<Transform>? onAlertRing;
    internal bool isCancelAlert;
    internal Transform? alert;
    internal float alertRadius;

    // Stuck arrows (at most two) with the hand-out each was given.
    internal int arrowCount;
    internal Transform? arrow1;
    internal Transform? arrow2;
    int arrow1Lease;
    int arrow2Lease;
    internal Vector3 arrowScale = new(0.7f, 0.7f, 0.7f);

    internal ParticleSystem? goldStarParticle;
    int goldStarLease;

    static void EnsurePools()
    {
        if (bloodPool is not null) return;
        bloodPool = new(AssetUtility.GetParticleAsset(ContentNames.BloodParticle));
        goldBloodPool = new(AssetUtility.GetParticleAsset(ContentNames.GoldBloodParticle));
        shockPool = new(AssetUtility.GetParticleAsset(ContentNames.ShockParticle));
        poofPool = new(AssetUtility.GetParticleAsset(ContentNames.PoofParticle));
        alertPool = new(AssetUtility.GetTemplateAsset(ContentNames.AlertRangeTemplate));
        arrowPool = new(AssetUtility.GetTemplateAsset(ContentNames.ArrowTemplate));
        angryPool = new(AssetUtility.GetParticleAsset(ContentNames.AngryParticle));
        goldStarPool = new(AssetUtility.GetParticleAsset(ContentNames.GoldStarParticle));
    }

    void FindLooks()
    {
        skin = GetComponentInChildren<SkinnedMeshRenderer>();
        changeGoldSkins = GetComponentsInChildren<SkinnedMeshRenderer>();
    }

    // ----- marks -----

    /// <summary>A blood splash at "BloodPoint" for 0.3 s (gold blood while the gold look is on).</summary>
    public void ShowBlood()
    {
        var pool = isGold ? goldBloodPool! : bloodPool!;
        pool.Pop(p =>
        {
            if (!ReturnIfGone(pool, p)) return;
            PlaceAt(p, bloodPos, 1f);
            StartRoutine(ReturnParticle(pool, p, pool.Lease(p), BloodSeconds));
        });
    }

    /// <summary>The shock mark at "ShcokPoint" for 3 s; a call while it shows plays it again and restarts its 3 s.</summary>
    public void ShowShock()
    {
        var pool = shockPool!;
        if (!isLoadShock)
        {
            isLoadShock = true;
            shockLoadPool = pool;
            pool.Pop(onShockLoaded ??= OnShockLoaded);
            return;
        }

        if (shockParticle == null) return; // still loading
        shockParticle.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        shockParticle.Play();
        StopRoutine(shockRoutine);
        StartShockReturn(pool, shockParticle);
    }

    void OnShockLoaded(ParticleSystem p)
    {
        var pool = shockLoadPool!;
        if (!ReturnIfGone(pool, p)) return;
        PlaceAt(p, shockPos, 0.8f);
        shockParticle = p;
        StartShockReturn(pool, p);
    }

    // One shock return runs at a time (a new show stops the last first), so its routine and wait are reused.
    void StartShockReturn(BloodPool<ParticleSystem> pool, ParticleSystem p)
    {
        shockReturnPool = pool;
        shockReturned = p;
        shockLease = pool.Lease(p);
        shockReturn ??= new ReusedRoutine(this, ShockSeconds, () => ReturnNow(shockReturnPool!, shockReturned!, shockLease));
        shockRoutine = shockReturn.Start();
    }

    /// <summary>Hides the shock mark shown under "ShcokPoint" (its timed return still stores it later).</summary>
    public void HideScared()
    {
        if (!this.Alive() || !shockPos.Alive()) return;
        for (int i = 0; i < shockPos.ChildCount; i++)
        {
            var child = shockPos.GetChild(i);
            if (child.SceneObject.Name == ShockMarkName)
            {
                child.SceneObject.SetActive(false);
                return;
            }
        }
    }

    /// <summary>The angry mark at "ShcokPoint" for 2 s, in place of the shock mark.</summary>
    public void ShowAngry()
    {
        var pool = angryPool!;
        pool.Pop(p =>
        {
            if (!ReturnIfGone(pool, p)) return;
            HideScared();
            PlaceAt(p, shockPos, 1f);
            StartRoutine(ReturnParticle(pool, p, pool.Lease(p), AngrySeconds));
        });
    }

    // A pooled particle put at an anchor (the animal itself without one), kept there, and played.
    void PlaceAt(ParticleSystem p, Transform? anchor, float scale)
    {
        var at = anchor.Alive() ? anchor : Transform;
        p.Transform.Position = at.Position;
        p.Transform.SetParent(at, true);
        p.Transform.LocalScale = new Vector3(scale, scale, scale);
        p.Play();
    }

    // An effect that arrives after its animal was destroyed goes straight back.
    bool ReturnIfGone<T>(BloodPool<T> pool, T obj)
        where T : SceneComponent
    {
        if (this.Alive() && !IsDestroying(SceneObject)) return true;
        if (obj is ParticleSystem p) p.Stop();
        obj.Transform.SetParent(null, true);
        pool.Push(obj);
        return false;
    }

    IEnumerator ReturnParticle(BloodPool<ParticleSystem> pool, ParticleSystem p, int lease, float seconds)
    {
        yield return new WaitSeconds(seconds);
        ReturnNow(pool, p, lease);
    }

    /// <summary>The end of a shown particle's time: the shock mark is cleared if it is this one, then it is stored unless handed out again.</summary>
    void ReturnNow(BloodPool<ParticleSystem> pool, ParticleSystem p, int lease)
    {
        if (ReferenceEquals(p, shockParticle))
        {
            isLoadShock = false;
            shockParticle = null;
        }

        if (!pool.IsOut(p, lease)) return;
        p.Transform.SetParent(null, true);
        p.Stop();
        pool.Push(p, lease);
    }

    // ----- alert ring -----

    /// <summary>Shows the alert ring of <paramref name="radius"/> under the animal; a ring already shown keeps its radius.</summary>
    public void ShowAlertRange(float radius)
    {
        if (isLoadAlert)
        {
            // Loading: a pending hide is withdrawn. Shown: nothing changes.
            if (alert == null) isCancelAlert = false;
            return;
        }

        alertRadius = radius;
        isLoadAlert = true;
        alertRingPool = alertPool!;
        alertPool!.Pop(onAlertRing ??= OnAlertRing);
    }

    // The ring handed over by the pool asked in ShowAlertRange (one delegate per animal, made once).
    void OnAlertRing(Transform ring)
    {
        var pool = alertRingPool!;
        if (isCancelAlert || !this.Alive() || IsDestroying(SceneObject))
        {
            ring.SetParent(null, true);
            pool.Push(ring);
            isLoadAlert = false;
            isCancelAlert = false;
            return;
        }

        alert = ring;
        ring.Position = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
        ring.LocalScale = new Vector3(alertRadius / 7f, 1f, alertRadius / 7f);
        ring.SetParent(Transform, true);
    }

    /// <summary>Hides the alert ring; one still loading never shows.</summary>
    public void HideAlertRange()
    {
        if (!isLoadAlert) return;
        if (alert == null)
        {
            isCancelAlert = true;
            return;
        }

        alert.SetParent(null, true);
        alertPool!.Push(alert);
        alert = null;
        isLoadAlert = false;
    }

    // ----- stuck arrows -----

    /// <summary>Sticks an arrow at the scripts' arrow point for 2.5 s; at most two at a time.</summary>
    public void ShowArrow()
    {
        if (arrowCount is not (0 or 1)) return;
        arrowCount++;
        var pool = arrowPool!;
        pool.Pop(arrow =>
        {
            if (!ReturnIfGone(pool, arrow)) return;
            string? path = arrow1 == null ? TSBridge.ArrowPos01(Id) : TSBridge.ArrowPos02(Id);
            var anchor = string.IsNullOrEmpty(path) ? null : Transform.Find(path);
            if (anchor == null)
            {
                // A missing (or unset) point: the arrow goes back and does not count.
                Log.Warning(ArrowAnchorWarning + Id + "   " + path);
                pool.Push(arrow);
                arrowCount--;
                return;
            }

            arrow.Position = anchor.Position;
            arrow.LocalRotation = Quaternion.Identity;
            arrow.SetParent(anchor, true);
            int lease = pool.Lease(arrow);
            if (arrow1 == null)
            {
                arrow1 = arrow;
                arrow1Lease = lease;
            }
            else
            {
                arrow2 = arrow;
                arrow2Lease = lease;
            }

            StartRoutine(ReturnArrow(arrow, lease));
        });
    }

    IEnumerator ReturnArrow(Transform arrow, int lease)
    {
        yield return new WaitSeconds(ArrowSeconds);
        var pool = arrowPool!;
        if (pool.IsOut(arrow, lease))
        {
            arrow.SetParent(null, true);
            arrow.LocalScale = arrowScale;
            pool.Push(arrow, lease);
        }

        arrowCount--;
        if (ReferenceEquals(arrow1, arrow) && arrow1Lease == lease) arrow1 = null;
        else if (ReferenceEquals(arrow2, arrow) && arrow2Lease == lease) arrow2 = null;
    }

    /// <summary>The stuck arrows and the gold star go back to their pools before their time (each only once).</summary>
    internal void ReturnArrowsAndStarEarly()
    {
        ReturnArrowEarly(arrow1, arrow1Lease);
        ReturnArrowEarly(arrow2, arrow2Lease);
        ReturnGoldStar();
    }

    void ReturnArrowEarly(Transform? arrow, int lease)
    {
        var pool = arrowPool;
        if (pool is null || arrow == null || !pool.IsOut(arrow, lease)) return;
        arrow.SetParent(null, true);
        arrow.LocalScale = arrowScale;
        pool.Push(arrow, lease);
    }

    // Answers whether the star was out with this animal and went back.
    bool ReturnGoldStar()
    {
        var pool = goldStarPool;
        var star = goldStarParticle;
        if (pool is null || star == null || !pool.IsOut(star, goldStarLease)) return false;
        star.Stop();
        star.Transform.SetParent(null, true);
        return pool.Push(star, goldStarLease);
    }

    // ----- vanishing -----

    /// <summary>The body vanishes in a poof at "Point"; the poof goes back 2 s later, even when the animal is gone by then.</summary>
    public void ShowPoofHideBody()
    {
        var pool = poofPool!;
        pool.Pop(poof =>
        {
            if (lockUIPos.Alive()) poof.Transform.Position = lockUIPos.Position;
            poof.Play();
            if (!this.Alive())
            {
                poof.Stop();
                pool.Push(poof);
                return;
            }

            pool.PushAfter(poof, PoofSeconds, static p => p.Stop());
        });
        if (skin.Alive()) skin.SceneObject.SetActive(false);
        Transform.Find("Shadowround")?.SceneObject.SetActive(false);
        ReturnArrowsAndStarEarly();
    }

    /// <summary>Deactivates every active object under the animal that carries a skinned mesh, then every one with a plain mesh.</summary>
    public void HideBody()
    {
        while (GetComponentInChildren<SkinnedMeshRenderer>() is { } skinned) skinned.SceneObject.SetActive(false);
        while (GetComponentInChildren<MeshRenderer>() is { } mesh) mesh.SceneObject.SetActive(false);
    }

    // ----- looks -----

    /// <summary>The gold look: the gold material added to the skins, the gold star at "Point", gold meat.</summary>
    public void ShowGold()
    {
        ShowMatEffect(GoldMaterial, false, -1f);
        var pool = goldStarPool!;
        pool.Pop(star =>
        {
            if (!ReturnIfGone(pool, star)) return;
            goldStarParticle = star;
            goldStarLease = pool.Lease(star);
            PlaceAt(star, lockUIPos, 1f);
        });
        MeatShowEffect(GoldMaterial);
        isGold = true;
    }

    /// <summary>Ends the gold look.</summary>
    public void HideGold()
    {
        HideMatEffect(false);
        if (goldStarParticle != null) ReturnGoldStar();
        else Log.Warning(NoGoldStarWarning + Name + ", id=" + Id + ", uid=" + Uid);
        MeatHideEffect();
        isGold = false;
        goldStarParticle = null;
    }

    /// <summary>The silver look: the silver material in place of the skins' first material.</summary>
    public void ShowSliver(float scaleSize) => ShowMatEffect(SilverMaterial, true, scaleSize);

    public void HideSliver() => HideMatEffect(true);

    /// <summary>
    /// Loads <paramref name="mat"/> and puts it on the skins: in place of their first material (replace, remembering
    /// it) or as their second material; a positive <paramref name="scaleSize"/> starts the material's ghost scaling.
    /// </summary>
    public void ShowMatEffect(string mat, bool replace, float scaleSize)
    {
        ResourceLoader.LoadAsset(
            mat,
            typeof(Material),
            (_, asset) =>
            {
                if (asset is not Material loaded || !this.Alive()) return;
                var targets = LookTargets();
                if (replace)
                {
                    changeGoldSkinsMatsOld.Clear();
                    foreach (var target in targets) changeGoldSkinsMatsOld.Add(target.SharedMaterial);
                    if (skin.Alive()) skinMatOld = skin.SharedMaterial;
                }

                foreach (var target in targets)
                {
                    target.SharedMaterials = replace ? [loaded, .. target.SharedMaterials.Skip(1)] : [target.SharedMaterial, loaded];
                    if (scaleSize > 0f && target.Materials is [.., { } last])
                    {
                        last.SetFloat("_GhostScaleTo", scaleSize);
                        last.SetFloat("_GhostBeginTime", Time.TimeSinceLevelLoad);
                    }
                }
            },
            (_, message) => Log.Error(message));
    }

    /// <summary>Undoes <see cref="ShowMatEffect"/>: the remembered first material back (replace), or only the first material left.</summary>
    public void HideMatEffect(bool replace)
    {
        var targets = LookTargets();
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (replace)
            {
                var old = changeGoldSkins.Count > 0 ? (i < changeGoldSkinsMatsOld.Count ? changeGoldSkinsMatsOld[i] : null) : skinMatOld;
                target.SharedMaterial = old;
            }
            else
            {
                target.SharedMaterials = [target.SharedMaterial];
            }
        }
    }

    List<SkinnedMeshRenderer> LookTargets()
    {
        var live = changeGoldSkins.Where(s => s.Alive()).ToList();
        if (live.Count > 0) return live;
        return skin.Alive() ? [skin] : [];
    }

    /// <summary>Gives every laid-out meat piece <paramref name="mat"/> as its second material.</summary>
    public void MeatShowEffect(string mat)
    {
        ResourceLoader.LoadAsset(
            mat,
            typeof(Material),
            (_, asset) =>
            {
                if (asset is not Material loaded || !loadedMeat) return;
                foreach (var renderer in MeatRenderers()) renderer.SharedMaterials = [renderer.SharedMaterial, loaded];
            },
            (_, message) => Log.Error(message));
    }

    /// <summary>Leaves every laid-out meat piece only its first material.</summary>
    public void MeatHideEffect()
    {
        if (!loadedMeat) return;
        foreach (var renderer in MeatRenderers()) renderer.SharedMaterials = [renderer.SharedMaterial];
    }

    IEnumerable<MeshRenderer> MeatRenderers()
    {
        if (meatObjs is null) yield break;
        foreach (var piece in meatObjs)
        {
            if (piece.Alive() && piece.GetComponentInChildren<MeshRenderer>(true) is { } renderer) yield return renderer;
        }
    }
}
