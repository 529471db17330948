using Engine;

namespace MyCommon;

/// <summary>The constant tables the scripts read: layers, settings keys and asset load priorities.</summary>
public static class Constant
{
    /// <summary>Layer names and their layer numbers, looked up by name when the class is first used.</summary>
    public static class Layer
    {
        public const string DefaultLayerName = "Default";
        public const string UILayerName = "UI";
        public const string TargetableObjectLayerName = "Targetable Object";

        public static readonly int DefaultLayerId = Layers.FromName(DefaultLayerName);
        public static readonly int UILayerId = Layers.FromName(UILayerName);
        public static readonly int TargetableObjectLayerId = Layers.FromName(TargetableObjectLayerName);
    }

    /// <summary>Keys in the framework's settings store; {0} stands for the name of a sound group.</summary>
    public static class Setting
    {
        public const string Language = "Setting.Language";
        public const string SoundGroupMuted = "Setting.{0}Muted";
        public const string SoundGroupVolume = "Setting.{0}Volume";
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string SoundMuted = "Setting.SoundMuted";
        public const string SoundVolume = "Setting.SoundVolume";
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
    }

    /// <summary>Load priorities by asset kind.</summary>
    public static class AssetPriority
    {
        public const int ConfigAsset = 100;
        public const int DataTableAsset = 100;
        public const int DictionaryAsset = 100;
        public const int FontAsset = 50;
        public const int MusicAsset = 20;
        public const int SceneAsset = 0;
        public const int SoundAsset = 30;
        public const int UIFormAsset = 50;
        public const int UISoundAsset = 30;
    }
}

/// <summary>Render-quality operations for the scripts.</summary>
public static class QualityUtil
{
    /// <summary>The engine's fixed DPI factor of resolution scaling.</summary>
    public static float resolutionScalingFixedDPIFactor
    {
        get => RenderQuality.ResolutionScalingFixedDpiFactor;
        set => RenderQuality.ResolutionScalingFixedDpiFactor = value;
    }

    /// <summary>Scales the render buffers by <paramref name="scale"/> in width and height alike.</summary>
    public static void SetAutoDynamicResolution(float scale) => RenderQuality.ResizeBuffers(scale, scale);
}

/// <summary>Which side an actor is on.</summary>
public enum CampType : byte
{
    Unknown = 0,
    Player = 1,
    Enemy = 2,
    Neutral = 3,
    Player2 = 4,
    Enemy2 = 5,
    Neutral2 = 6,
}

/// <summary>How two sides stand to each other.</summary>
public enum RelationType : byte
{
    Unknown = 0,
    Friendly = 1,
    Neutral = 2,
    Hostile = 3,
}

/// <summary>The values of one impact: side, hit points, attack and defense.</summary>
public readonly struct ImpactData
{
    readonly CampType m_Camp;
    readonly int m_HP;
    readonly int m_Attack;
    readonly int m_Defense;

    public ImpactData(CampType camp, int hp, int attack, int defense)
    {
        m_Camp = camp;
        m_HP = hp;
        m_Attack = attack;
        m_Defense = defense;
    }

    public CampType Camp => m_Camp;

    public int HP => m_HP;

    public int Attack => m_Attack;

    public int Defense => m_Defense;
}
