/*
 * Checks when debug_config.txt in the persistent folder may change the language, the debug switch
 * and the safe area. Each test writes the file, then builds the launch and runs one step, so the
 * file must be in place before Build.
 */
using Engine;
using Marrowick;
using MyCommon;

namespace Game.Tests.Shell;

[Collection(ProcessStateCollection.Name)]
public sealed class DebugFileTests : IDisposable
{
    const string Code = LaunchFixture.AccessCode;
    /// <summary>
    /// It has no outer braces, so a case can place it behind a password or leave it on its own.
    /// </summary>
    const string Full = "\"language\": \"EN\", \"debug\": \"enabled\", \"safe_area\": { \"x\": 1, \"y\": 2, \"z\": 3, \"w\": 4 }, \"safe_area_color\": { \"r\": 0.5, \"g\": 0.25, \"b\": 1, \"a\": 0.75 }";

    readonly LaunchFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A code with a changed last character, in lower case or absent is refused, as are cut-off
    /// JSON and an array. In an accepted file, NONE or an empty language keeps XX, and Enabled with
    /// a capital does not switch debug on.
    /// </summary>
    public static TheoryData<string, string?, bool, bool> Cases => new()
    {
        // file text (null: no file), language expected afterwards, debug on, file applied
        { $"{{ \"password\": \"{Code}\", {Full} }}", "EN", true, true },
        { $"{{ \"password\": \"{Code[..^1]}0\", {Full} }}", "XX", false, false },
        { $"{{ \"password\": \"{Code.ToLowerInvariant()}\", {Full} }}", "XX", false, false },
        { $"{{ {Full} }}", "XX", false, false },
        { $"{{ \"password\": \"{Code}\", \"language\": \"NONE\", \"debug\": \"Enabled\" }}", "XX", false, true },
        { $"{{ \"password\": \"{Code}\", \"language\": \"\", \"debug\": \"enabled\" }}", "XX", true, true },
        { $"{{ \"password\": \"{Code}\", {Full} ", "XX", false, false },
        { "[1, 2]", "XX", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_file_counts_only_with_the_exact_code(string text, string? language, bool debug, bool applied)
    {
        File.WriteAllText(Path.Combine(fx.PersistentPath, "debug_config.txt"), text);
        // XX and the nines are marks that show whether the launch overwrote a setting.
        LocalizationRead.languageInEditorStr = "XX";
        DebugConfig.safe_area = new Vector4(9, 9, 9, 9);

        fx.Build();
        GameLoop.Step();

        Assert.IsType<ProcedureLaunch>(LaunchFixture.Current);
        Assert.Equal(language, LocalizationRead.languageInEditorStr);
        Assert.Equal(debug, DebugConfig.EnableDebugByDebugConfigFile);
        bool full = text.Contains("safe_area", StringComparison.Ordinal);
        // An applied file without safe_area still overwrites the nines, with zeros.
        var area = !applied ? new Vector4(9, 9, 9, 9) : full ? new Vector4(1, 2, 3, 4) : default;
        Assert.Equal(area, DebugConfig.safe_area);
        Assert.Equal(applied && full ? new Vector4(0.5f, 0.25f, 1f, 0.75f) : default, DebugConfig.safe_area_color);
    }

    [Fact]
    public void A_build_without_a_code_honours_no_file()
    {
        // With no access code set, a file that has a password field and asks for debug is still
        // refused.
        ProcedureLaunch.DebugAccessCode = string.Empty;
        File.WriteAllText(Path.Combine(fx.PersistentPath, "debug_config.txt"), "{ \"password\": \"\", \"debug\": \"enabled\" }");
        fx.Build();
        GameLoop.Step();
        Assert.False(DebugConfig.EnableDebugByDebugConfigFile);
    }
}
