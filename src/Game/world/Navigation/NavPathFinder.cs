using System.Globalization;
using System.Text.Json;
using Engine;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>One ground's point file: its points in file order; x, y, z is the world position, w the point's tag.</summary>
[Serializable]
public sealed class HgAvaliablePoint
{
    public Vector4[] points = [];
}

/// <summary>
/// The walkable-point database of the seven hunting grounds, on the scene object "Game1NavMesh/NavPathFinder". It
/// loads one point file per ground when it starts; the scripts set each ground's rank and the queries answer only
/// with points walkable at that rank. A tag w (a whole number in a float) holds the lowest walkable rank in bits 0-3
/// (15: never), the bucket in bits 4-6, the safe-point flag in bit 8 and the generated flag in bit 9.
/// The ring and cone queries scan the rank list in 19 interleaved passes from a rotating offset and stop at the
/// first pass that finds a candidate. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class NavPathFinder : SceneComponent
{
    public const int HumanType = 2;
    public const int AnimalType = 4;
    public const int maxRank = 5;
    internal const int downsampling = 19;
    internal const int avaliableCountMax = 100;
    internal const int totalHgCount = 7;
    internal const int walkableByRankBitBegin = 0;
    internal const int walkableByRankBitLen = 4;
    internal const int walkableByRankMask = 15;
    internal const int walkableByRankNoWalkable = 15;
    internal const int bucketBitBegin = 4;
    internal const int bucketBitLen = 3;
    internal const int bucketMask = 112;
    internal const int safePointFlag = 256;
    internal const int generatePointFlag = 512;

    const int BucketWithRankMask = 127;

    // Edit-time generation settings; the running game does not read them.
    public float pointInterval = 2f;
    public float pointYDefault = -0.5f;
    public float pointYEditH = -0.5f;
    public float accuracyLevel = 3f;
    public float autoExtraDiffH;

    /// <summary>The rotating start offset of the sampling passes, shared by all grounds and both queries.</summary>
    [Engine.Templating.NotInTemplate] public int curSampling;
    [Engine.Templating.NotInTemplate] public bool initiated;
    [Engine.Templating.NotInTemplate] public Vector3 convVert = Vector3.Zero;
    [Engine.Templating.NotInTemplate] public readonly Vector3[] avaliablePoints = new Vector3[avaliableCountMax];
    [Engine.Templating.NotInTemplate] public int avaliablePointCount;
    [Engine.Templating.NotInTemplate] public HgAvaliablePoint[] uniformedPoints = NewGrounds(_ => new HgAvaliablePoint());
    [Engine.Templating.NotInTemplate] public List<int>[][] walkableUniformedPoints = NewGrounds(_ => NewRankLists());
    [Engine.Templating.NotInTemplate] public int[] hgRanks = new int[totalHgCount];
    [Engine.Templating.NotInTemplate] public List<int>[] bucketWithRankIds = NewGrounds(_ => new List<int>());
    [Engine.Templating.NotInTemplate] public List<List<int>>[] bucketWithRankPoints = NewGrounds(_ => new List<List<int>>());
    [Engine.Templating.NotInTemplate] public Vector3[] hgSafePointsV3 = new Vector3[totalHgCount];

    protected override void Start() => Load();

    /// <summary>
    /// Loads the seven point files and builds the per-rank walkable lists, the safe points and the buckets. A file that
    /// is missing or malformed is logged and leaves its ground without points: its queries answer as for an empty ground.
    /// </summary>
    internal void Load() => Load(static path => (ResourceLoader.LoadAsset(path, typeof(TextAsset)) as TextAsset)?.Text);

    /// <summary>Loads with <paramref name="readText"/> giving a point file's text by asset path (nothing when it is missing).</summary>
    internal void Load(Func<string, string?> readText)
    {
        uniformedPoints = new HgAvaliablePoint[totalHgCount];
        walkableUniformedPoints = new List<int>[totalHgCount][];
        bucketWithRankIds = new List<int>[totalHgCount];
        bucketWithRankPoints = new List<List<int>>[totalHgCount];
        hgSafePointsV3 = new Vector3[totalHgCount];
        hgRanks = new int[totalHgCount];
        for (int g = 0; g < totalHgCount; g++)
        {
            walkableUniformedPoints[g] = NewRankLists();
            uniformedPoints[g] = ReadFile(AssetUtility.GetJsonAsset(GetPointsFilePathAB(g)), readText);
            bucketWithRankIds[g] = [];
            bucketWithRankPoints[g] = [];
            var pts = uniformedPoints[g].points;
            for (int r = 0; r <= maxRank; r++)
            {
                var list = walkableUniformedPoints[g][r];
                list.Clear();
                for (int i = 0; i < pts.Length; i++)
                {
                    if (RankOf(pts[i]) <= r) list.Add(i);
                }
            }

            hgSafePointsV3[g] = FindSafePoint(g);
            for (int i = 0; i < pts.Length; i++)
            {
                int id = GetBucketWithRank(Tag(pts[i]));
                if (!bucketWithRankIds[g].Contains(id))
                {
                    bucketWithRankIds[g].Add(id);
                    bucketWithRankPoints[g].Add([]);
                }

                if (RankOf(pts[i]) == walkableByRankNoWalkable) continue;
                int seq = GetBwrSeq(g, id);
                if (seq < 0)
                {
                    Log.Warning("要添加的点不在任意一个bucket中, hgId=" + g + ", bwr=" + id + ", bwrSeq=" + seq + ", 序号=" + i);
                    continue;
                }

                bucketWithRankPoints[g][seq].Add(i);
            }
        }

        initiated = true;
    }

    static HgAvaliablePoint ReadFile(string assetPath, Func<string, string?> readText)
    {
        if (readText(assetPath) is not { } text) return new HgAvaliablePoint();
        try
        {
            return Parse(text);
        }
        catch (FormatException ex)
        {
            Log.Error("The point file " + assetPath + " cannot be read: " + ex.Message);
            return new HgAvaliablePoint();
        }
    }

    /// <summary>Reads a point file: { "points": [ { "x": .., "y": .., "z": .., "w": .. }, ... ] }.</summary>
    internal static HgAvaliablePoint Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("points", out var arr) || arr.ValueKind != JsonValueKind.Array)
                throw new FormatException("it has no \"points\" array.");
            var pts = new Vector4[arr.GetArrayLength()];
            int k = 0;
            foreach (var p in arr.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) throw new FormatException($"point {k} is not an object.");
                pts[k] = new Vector4(Num(p, "x"), Num(p, "y"), Num(p, "z"), Num(p, "w"));
                k++;
            }

            return new HgAvaliablePoint { points = pts };
        }
        catch (JsonException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    // A missing number reads as 0, as the engine's JSON utility leaves an absent field at its default.
    static float Num(JsonElement p, string key) => p.TryGetProperty(key, out var v) ? v.GetSingle() : 0f;

    /// <summary>The first safe-flagged point; otherwise the middle of the rank-1 list; otherwise (an empty rank-1 list)
    /// the first point of the file, or the origin for a ground without points (both logged).</summary>
    Vector3 FindSafePoint(int g)
    {
        var pts = uniformedPoints[g].points;
        foreach (var p in pts)
        {
            if ((Tag(p) & safePointFlag) != 0) return ConverToV3(p);
        }

        var rank1 = walkableUniformedPoints[g][1];
        if (rank1.Count > 0) return ConverToV3(pts[rank1[rank1.Count / 2]]);
        Log.Warning("Hunting ground " + g + " has no safe point and no point walkable at rank 1.");
        return pts.Length > 0 ? ConverToV3(pts[0]) : Vector3.Zero;
    }

    /// <summary>Sets a ground's current rank; a rank outside 0 to 5 is limited to that range (logged).</summary>
    public void SetHgRank(int hgId, int rank)
    {
        if (!IsGround(hgId)) return;
        if (rank is < 0 or > maxRank)
        {
            Log.Warning("Hunting ground " + hgId + ": rank " + rank + " is outside 0 to " + maxRank + "; limited.");
            rank = Math.Clamp(rank, 0, maxRank);
        }

        hgRanks[hgId] = rank;
    }

    /// <summary>A uniformly random walkable point at the ground's rank; the ground's safe point (logged) when none is walkable.</summary>
    public Vector3 GetRandomPoint(int hgId, int type)
    {
        if (!IsGround(hgId)) return Vector3.Zero;
        var list = CurrentList(hgId);
        if (list.Count == 0)
        {
            Log.Warning("Hunting ground " + hgId + " has no walkable point at rank " + hgRanks[hgId] + "; the safe point is used.");
            return hgSafePointsV3[hgId];
        }

        int k = EngineRandom.Range(0, list.Count);
        return ConverToV3(uniformedPoints[hgId].points[list[k]]);
    }

    /// <summary>The whole tag of the walkable point nearest to <paramref name="pos"/> (the first of equally near ones); -1 when none.</summary>
    public int GetNearestWalkablePointW(int hgId, Vector3 pos)
    {
        if (!IsGround(hgId)) return -1;
        var pts = uniformedPoints[hgId].points;
        int rank = hgRanks[hgId];
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            if (RankOf(pts[i]) > rank) continue;
            float d = Vector3.Distance(ConverToV3(pts[i]), pos);
            if (best < 0 || d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best < 0 ? -1 : Tag(pts[best]);
    }

    public int GetNearestWalkablePointBucketWithRank(int hgId, Vector3 pos) => GetNearestWalkablePointW(hgId, pos) & BucketWithRankMask;

    public static int GetBucketWithRank(int w) => w & BucketWithRankMask;

    public static int GetRankByW(int w) => w & walkableByRankMask;

    /// <summary>A random walkable point whose distance from <paramref name="center"/> is in [min, max]; the centre when none.</summary>
    public Vector3 GetRandomPoseInCircleOfHg(int hgId, int type, Vector3 center, float radiusMax, float radiusMin) =>
        IsGround(hgId) && Sample(hgId, center, radiusMax, radiusMin, cone: false, Vector3.Zero, 0f) ? PickCandidate() : center;

    /// <summary>
    /// As the ring query, also within <paramref name="angle"/> degrees of <paramref name="dir"/>; the zero vector when
    /// none (always for a negative angle: no direction is less than 0 degrees away).
    /// </summary>
    public Vector3 GetAnglePosInCircleOfHg(int hgId, int type, Vector3 center, float radiusMax, float radiusMin, Vector3 dir, float angle) =>
        IsGround(hgId) && Sample(hgId, center, radiusMax, radiusMin, cone: true, dir, angle) ? PickCandidate() : Vector3.Zero;

    /// <summary>The cone query, then the cone at 90 degrees, then the ring query; a result at the origin counts as none found.</summary>
    public Vector3 GetSafeAnglePosInCircleOfHg(int hgId, int type, Vector3 center, float radiusMax, float radiusMin, Vector3 dir, float angle)
    {
        if (!IsGround(hgId)) return center;
        var result = GetAnglePosInCircleOfHg(hgId, 0, center, radiusMax, radiusMin, dir, angle);
        if (result == Vector3.Zero) result = GetAnglePosInCircleOfHg(hgId, 0, center, radiusMax, radiusMin, dir, 90f);
        if (result == Vector3.Zero) result = GetRandomPoseInCircleOfHg(hgId, 0, center, radiusMax, radiusMin);
        return result;
    }

    /// <summary>Fills the candidate buffer from the first pass that finds any; false (count 0) when no pass does.
    /// With <paramref name="cone"/>, a point must also lie within <paramref name="angle"/> degrees of <paramref name="dir"/>.</summary>
    bool Sample(int hgId, Vector3 center, float radiusMax, float radiusMin, bool cone, Vector3 dir, float angle)
    {
        var list = CurrentList(hgId);
        var pts = uniformedPoints[hgId].points;
        curSampling = (curSampling + 1) % downsampling;
        int s = curSampling;
        for (int i = 0; i < downsampling; i++)
        {
            avaliablePointCount = 0;
            for (int j = (s + i) % downsampling; j < list.Count; j += downsampling)
            {
                var p = ConverToV3(pts[list[j]]);
                float d = Vector3.Distance(p, center);
                if (!(radiusMin <= d && d <= radiusMax)) continue;
                if (cone && !(Vector3.Angle(p - center, dir) <= angle)) continue;
                if (avaliablePointCount < avaliableCountMax) avaliablePoints[avaliablePointCount++] = p;
                else avaliablePoints[EngineRandom.Range(0, avaliableCountMax)] = p;
            }

            if (avaliablePointCount > 0) return true;
        }

        avaliablePointCount = 0;
        return false;
    }

    Vector3 PickCandidate() => avaliablePoints[EngineRandom.Range(0, avaliablePointCount)];

    /// <summary>The index of <paramref name="bwr"/> in the ground's id list; -1 (warned) when absent.</summary>
    public int GetBwrSeq(int hgId, int bwr)
    {
        if (!IsGround(hgId)) return -1;
        int seq = bucketWithRankIds[hgId].IndexOf(bwr);
        if (seq < 0) Log.Warning("在 BWR ID 中 找不到 BWR, hgId=" + hgId + ", bwr=" + bwr);
        return seq;
    }

    /// <summary>A uniformly random point carrying <paramref name="bwr"/>; the ground's safe point (logged) when none does.</summary>
    public Vector3 GetRandomPosByBWR(int hgId, int bwr)
    {
        if (!IsGround(hgId)) return Vector3.Zero;
        int seq = GetBwrSeq(hgId, bwr);
        if (seq >= 0 && bucketWithRankPoints[hgId][seq].Count > 0)
        {
            var list = bucketWithRankPoints[hgId][seq];
            return ConverToV3(uniformedPoints[hgId].points[list[EngineRandom.Range(0, list.Count)]]);
        }

        Log.Error("bucket 中没有任何点, hgId=" + hgId + ", bwr=" + bwr + ", bwrSeq=" + seq);
        return hgSafePointsV3[hgId];
    }

    public int[] GetBucketWithRankIds(int hgId) => IsGround(hgId) ? [.. bucketWithRankIds[hgId]] : [];

    /// <summary>The short asset name of a ground's point file.</summary>
    public static string GetPointsFilePathAB(int hgId) => "1/HuntGroundPoints/HuntGround" + hgId.ToString(CultureInfo.InvariantCulture) + "UniformedPoints";

    /// <summary>The full path of a ground's point file under the data folder (for the point-file writer).</summary>
    public static string GetPointsFilePath(int hgId) =>
        Application.DataPath + "/_Project_Assets/Json/1/HuntGroundPoints/HuntGround" + hgId.ToString(CultureInfo.InvariantCulture) + "UniformedPoints.json";

    /// <summary>Rounds a height to the grid of 2^-accuracyLevel, halves to even.</summary>
    public float GetPointYAccuracyed(float y)
    {
        float scale = MathF.Pow(2f, accuracyLevel);
        return MathF.Round(y * scale, MidpointRounding.ToEven) / scale;
    }

    public static Vector3 ConverToV3(Vector4 p) => new(p.x, p.y, p.z);

    /// <summary>
    /// Whether <paramref name="hgId"/> is one of the grounds 0 to 6. Another number (a script's mistake) is logged; the
    /// queries then answer as for a ground without points.
    /// </summary>
    static bool IsGround(int hgId)
    {
        if (hgId is >= 0 and < totalHgCount) return true;
        Log.Error("Hunting ground " + hgId + " does not exist (the grounds are 0 to " + (totalHgCount - 1) + "); answered as a ground without points.");
        return false;
    }

    List<int> CurrentList(int hgId) => walkableUniformedPoints[hgId][hgRanks[hgId]];

    static int Tag(Vector4 p) => (int)p.w;

    static int RankOf(Vector4 p) => GetRankByW(Tag(p));

    static List<int>[] NewRankLists()
    {
        var lists = new List<int>[maxRank + 1];
        for (int r = 0; r <= maxRank; r++) lists[r] = [];
        return lists;
    }

    static T[] NewGrounds<T>(Func<int, T> make)
    {
        var a = new T[totalHgCount];
        for (int g = 0; g < totalHgCount; g++) a[g] = make(g);
        return a;
    }
}
