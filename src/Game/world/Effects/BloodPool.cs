using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Templating;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// A pool of effect objects made from one object template, handing out a component of kind
/// <typeparamref name="T"/> (a particle effect, or the object's node). A stored object is inactive; a handed-out one
/// belongs to its user until it comes back. Each hand-out comes back at most once: a return of an object that is
/// stored already, or of an earlier hand-out of an object that was handed out again since, is ignored, so an early
/// return and a later timed return of the same hand-out cannot both store it. Timed returns can run on the pool's
/// own runner, which outlives the users of the pool.
/// </summary>
/// <typeparam name="T">The component handed out: <see cref="ParticleSystem"/> or <see cref="Transform"/>.</typeparam>
[ScriptVisible]
public sealed class BloodPool<T>
    where T : SceneComponent
{
    // Per pooled object: how many times it was handed out, and whether it is stored now. Weakly keyed, by reference
    // (destroyed objects compare equal to each other), so a destroyed object leaves no entry behind.
    sealed class Slot
    {
        public int HandOut;
        public bool Stored;
    }

    internal const string NoComponentError = "The effect template has no component of its pool's kind: ";

    readonly Stack<T> bloodStack = new();
    readonly ConditionalWeakTable<T, Slot> slots = [];
    ObjectTemplate? template;
    EffectPoolRunner? runner;

    public BloodPool(string assetPath)
    {
        this.assetPath = assetPath;
    }

    /// <summary>A pool of a template in hand (one a component field holds); <paramref name="assetPath"/> names it in messages.</summary>
    internal BloodPool(string assetPath, ObjectTemplate template)
        : this(assetPath)
    {
        this.template = template;
    }

    /// <summary>The asset path of the template.</summary>
    public readonly string assetPath;

    /// <summary>The template, once it has been loaded.</summary>
    public ObjectTemplate? Template => template;

    /// <summary>How many objects are stored.</summary>
    public int Count => bloodStack.Count;

    /// <summary>
    /// Hands one object to <paramref name="load"/>: the last stored one at once (activated) when it still exists;
    /// otherwise a new one, at once when the template is loaded, else once it has loaded. A stored object that was
    /// destroyed is dropped (the next stored one is not tried). A failed template load logs its message and never
    /// calls <paramref name="load"/>.
    /// </summary>
    public void Pop(Action<T> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (PopNow() is { } now)
        {
            load(now);
            return;
        }

        // A loaded template whose objects lack the pool's component was logged and hands nothing out.
        if (template is null) LoadThenHand(load);
    }

    // Apart from Pop: the callbacks capture the caller's action, and a capture of a parameter is made at the start of
    // the method that has it, at every call.
    void LoadThenHand(Action<T> load)
    {
        ResourceLoader.LoadAsset(
            assetPath,
            typeof(ObjectTemplate),
            (_, asset) =>
            {
                if (asset is not ObjectTemplate loaded)
                {
                    Log.Error("LoadAsset为空:" + assetPath);
                    return;
                }

                template ??= loaded;
                if (Create(template) is { } made) load(made);
            },
            (_, message) => Log.Error(message));
    }

    /// <summary>
    /// One object at once, as <see cref="Pop"/> hands it out: the last stored one when it still exists, else a new one
    /// when the template is loaded; null when there is neither (or the template lacks the pool's kind of component).
    /// </summary>
    internal T? PopNow()
    {
        if (bloodStack.TryPop(out var top) && top.Alive())
        {
            var slot = SlotOf(top);
            slot.Stored = false;
            slot.HandOut++;
            top.SceneObject.SetActive(true);
            return top;
        }

        return template is not null ? Create(template) : null;
    }

    /// <summary>The current hand-out of <paramref name="obj"/>: quote it to <see cref="Push(T, int)"/>.</summary>
    public int Lease(T obj) => SlotOf(obj).HandOut;

    /// <summary>Stores <paramref name="obj"/> (deactivated). Ignored when it is stored already; a destroyed object is
    /// dropped. Answers whether it was stored.</summary>
    public bool Push(T obj)
    {
        if (!obj.Alive()) return false;
        var slot = SlotOf(obj);
        if (slot.Stored) return false;
        slot.Stored = true;
        obj.SceneObject.SetActive(false);
        bloodStack.Push(obj);
        return true;
    }

    /// <summary>Stores <paramref name="obj"/> when it is still out on hand-out <paramref name="lease"/>; a return of
    /// an older hand-out, or of an object stored already, is ignored. Answers whether it was stored.</summary>
    public bool Push(T obj, int lease)
    {
        if (!obj.Alive()) return false;
        var slot = SlotOf(obj);
        if (slot.Stored || slot.HandOut != lease) return false;
        return Push(obj);
    }

    /// <summary>Whether <paramref name="obj"/> is out on hand-out <paramref name="lease"/> (not stored, not handed out again).</summary>
    public bool IsOut(T obj, int lease) => obj.Alive() && SlotOf(obj) is { Stored: false } slot && slot.HandOut == lease;

    /// <summary>
    /// After <paramref name="seconds"/> of game time, runs <paramref name="beforePush"/> and stores
    /// <paramref name="obj"/>, when it is still out on the hand-out it is out on now. The wait runs on the pool's
    /// runner, so it completes whoever handed the object out (and whether its user still exists).
    /// </summary>
    public void PushAfter(T obj, float seconds, Action<T>? beforePush = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int lease = Lease(obj);
        Runner.StartRoutine(PushLater(obj, lease, seconds, beforePush));
    }

    IEnumerator PushLater(T obj, int lease, float seconds, Action<T>? beforePush)
    {
        yield return new WaitSeconds(seconds);
        if (!IsOut(obj, lease)) yield break;
        beforePush?.Invoke(obj);
        Push(obj, lease);
    }

    /// <summary>The runner of this pool's timed returns (made again when the world dropped it).</summary>
    internal EffectPoolRunner Runner
    {
        get
        {
            if (runner == null) runner = EffectPoolRunner.Create(typeof(T).Name + "Pool " + assetPath);
            return runner;
        }
    }

    // A new object at the scene root; a template without the pool's kind of component makes none (logged).
    T? Create(ObjectTemplate source)
    {
        var obj = EngineObject.Instantiate(source);
        var component = typeof(T) == typeof(Transform) ? (T)(object)obj.Transform : obj.GetComponent<T>();
        if (component is null)
        {
            Log.Error(NoComponentError + assetPath + " (" + typeof(T).Name + ")");
            EngineObject.Destroy(obj);
            return null;
        }

        SlotOf(component).HandOut = 1;
        return component;
    }

    Slot SlotOf(T obj) => slots.GetValue(obj, static _ => new Slot());
}
