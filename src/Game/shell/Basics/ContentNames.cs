namespace MyCommon;

/// <summary>
/// The content the code asks for by name. Code names such content through these constants, and the content lint
/// checks that each one is there, so a renamed or missing file fails in CI instead of in the game.
/// </summary>
public static class ContentNames
{
    // The animals' effect pools: particle templates, then two other templates.
    public const string BloodParticle = "Blood";
    public const string GoldBloodParticle = "GlodBlood";
    public const string ShockParticle = "tanhao";
    public const string PoofParticle = "Poof";
    public const string AngryParticle = "Angry";
    public const string GoldStarParticle = "GlodStar";
    public const string AlertRangeTemplate = "alert range/Alert range";
    public const string ArrowTemplate = "Effect/WeaponEffect/Arrow";

    /// <summary>The template of the blocker that stands at a carcass while its meat lies out.</summary>
    public const string MeatBlockerTemplate = "Animals/meat/meatblocker";

    /// <summary>The gold look's material.</summary>
    public const string GoldMaterial = "Assets/_Project_Assets/Materials/Effect/Gold.mat";

    /// <summary>The silver look's material.</summary>
    public const string SilverMaterial = "Assets/_Project_Assets/Materials/Effect/Shaking.mat";

    /// <summary>The script host's configuration, a built-in resource.</summary>
    public const string ScriptHostConfig = "Env/TsEnvConfig";

    /// <summary>Every "Assets/..." name above, as the resource components take it.</summary>
    public static IReadOnlyList<string> Assets { get; } =
    [
        AssetUtility.GetParticleAsset(BloodParticle), AssetUtility.GetParticleAsset(GoldBloodParticle),
        AssetUtility.GetParticleAsset(ShockParticle), AssetUtility.GetParticleAsset(PoofParticle),
        AssetUtility.GetParticleAsset(AngryParticle), AssetUtility.GetParticleAsset(GoldStarParticle),
        AssetUtility.GetTemplateAsset(AlertRangeTemplate), AssetUtility.GetTemplateAsset(ArrowTemplate),
        AssetUtility.GetTemplateAsset(MeatBlockerTemplate), GoldMaterial, SilverMaterial,
    ];

    /// <summary>Every built-in resource above.</summary>
    public static IReadOnlyList<string> BuiltinResources { get; } = [ScriptHostConfig];
}
