using Engine;
using Engine.Templating;
using Motion;
using MyCommon;

namespace Marrowick;

/// <summary>
/// The carcass display: the body vanishes and the meat pieces the scripts give jump out of it onto a ring around it,
/// with a tap blocker at the body. Each piece pays its share when it is collected; the last one collected reports the
/// animal's disappearance.
/// </summary>
public partial class Animal
{
    /// <summary>The blocker's template name.</summary>
    public const string MeatBlockerTemplate = ContentNames.MeatBlockerTemplate;

    /// <summary>The nearest and farthest a piece lands from the animal.</summary>
    internal const float MeatRangeMin = 2f;
    internal const float MeatRangeMax = 3.5f;

    /// <summary>How many pieces the tutorial's carcass shows while <see cref="TSBridge.blockAfterCollectedFirstMeat"/> holds.</summary>
    internal const int TutorialMeatCount = 3;

    /// <summary>The piece objects, one per index; an empty entry is a piece not laid out yet.</summary>
    public SceneObject?[]? meatObjs;

    /// <summary>Per piece: it was tapped or collected itself.</summary>
    public bool[]? meatObjsIsClicked;

    /// <summary>Per piece: it was collected by any means.</summary>
    public bool[]? meatObjsIsCollected;

    /// <summary>The pieces are laid out.</summary>
    public bool loadedMeat;

    /// <summary>
    /// Lays out the meat: the body hides, the scripts' count of pieces (3 while the tutorial blocks after the first
    /// piece) jump out onto a ring 2 to 3.5 from the animal, whatever radii are passed. A piece template that fails to
    /// load pays the carcass share once and reports the animal gone, so the hunt still ends.
    /// </summary>
    public void ShowMeat(float radiusMin, float radiusMax)
    {
        HideBody();
        ReturnArrowsAndStarEarly();
        int count = TSBridge.MeatCount(Id, stars);
        if (TSBridge.blockAfterCollectedFirstMeat) count = TutorialMeatCount;
        string model = TSBridge.Required(TSBridge.GetMeatModel, Id);
        meatObjs = new SceneObject?[count];
        meatObjsIsClicked = new bool[count];
        meatObjsIsCollected = new bool[count];

        ResourceLoader.LoadAsset(AssetUtility.GetTemplateAsset(MeatBlockerTemplate), typeof(ObjectTemplate), (_, asset) => PlaceBlocker(asset), (_, message) => Log.Error(message));
        ResourceLoader.LoadAsset(AssetUtility.GetTemplateAsset(model), typeof(ObjectTemplate), (_, asset) => LayOutMeat(asset, count), (_, message) => MeatFailed(message));
    }

    void PlaceBlocker(object asset)
    {
        if (asset is not ObjectTemplate template || !this.Alive()) return;
        var obj = Instantiate(template);
        var blocker = obj.GetComponent<MeatBlocker>() ?? obj.AddComponent<MeatBlocker>();
        blocker.animal = this;
        obj.Transform.Position = Transform.Position;
    }

    void MeatFailed(string message)
    {
        Log.Error(message);
        if (!this.Alive()) return;
        // No pieces will come: the carcass is paid at once and the animal is gone.
        ShowCoin(TSBridge.CollectBodyMoneyRate(Id), -1);
        if (meatObjsIsCollected is { } flags) Array.Fill(flags, true);
        TryNotifyDisappearedIfAllMeatCollected();
    }

    void LayOutMeat(object asset, int count)
    {
        if (!this.Alive()) return;
        if (asset is not ObjectTemplate template)
        {
            MeatFailed("LoadAsset为空:" + AssetUtility.GetTemplateAsset(TSBridge.MeatModel(Id) ?? string.Empty));
            return;
        }

        var pieces = meatObjs!;
        for (int i = 0; i < count && i < pieces.Length; i++)
        {
            var obj = Instantiate(template);
            pieces[i] = obj;
            var piece = obj.GetComponent<MeatObj>() ?? obj.AddComponent<MeatObj>();
            piece.animal = this;
            piece.seq = i;
            piece.autoClickMeatTime = DeathReason == DeathReason.Helicopter ? Time.GameTime + 20f + (0.2f * i) : float.MaxValue;
            obj.Name = MeatObj.ColliderName;
            obj.Transform.SetParent(Transform, true);
            obj.Transform.Rotation = Quaternion.Euler(0f, EngineRandom.Range(0, 360), 0f);
            float range = EngineRandom.Range(MeatRangeMin, MeatRangeMax);
            float angle = (EngineRandom.Range(-0.5f, 0.5f) + i) / count * 2f * MathF.PI;
            Jump(obj.Transform, range, angle);
        }

        if (isGold) MeatShowEffect(GoldMaterial);
        loadedMeat = true;
    }

    // Up to three tenths of the distance and to a height of the angle (in radians), then down onto the ring around
    // where the animal is by then; both stages take longer the farther the piece lands.
    void Jump(Transform piece, float range, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float upTime = 0.15f * range, downTime = 0.35f * range;
        var p = Transform.Position;
        piece.Position = p;
        piece.TweenPositionX(p.x + (0.3f * range * cos), upTime).SetEase(Ease.Linear);
        piece.TweenPositionZ(p.z + (0.3f * range * sin), upTime).SetEase(Ease.Linear);
        piece.TweenPositionY(p.y + angle, upTime).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            if (!piece.Alive()) return;
            var q = this.Alive() ? Transform.Position : p;
            piece.TweenPositionX(q.x + (range * cos), downTime).SetEase(Ease.Linear);
            piece.TweenPositionZ(q.z + (range * sin), downTime).SetEase(Ease.Linear);
            piece.TweenPositionY(q.y, downTime).SetEase(Ease.OutBounce);
        });
    }
}
