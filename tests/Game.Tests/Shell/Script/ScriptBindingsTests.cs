/*
 * Checks the boundary between C# and script by evaluating small expressions in an environment that
 * carries the game's bindings. The theories read members by their full Host path and compare the
 * result with a text or with undefined. The facts go the other way: a script puts functions into
 * the static TSBridge fields, and C# calls them through the bridge's own methods. Those fields
 * outlive a test, so Dispose clears them.
 */
using Engine;
using Marrowick;
using MyCommon;
using Scripting;

namespace Game.Tests.Shell.Script;

/// <summary>The game's list of exposed types, seen from a script: what is visible, what is not, and safe callbacks.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ScriptBindingsTests : IDisposable
{
    readonly BoundScripts env = new("bindings-");

    public void Dispose()
    {
        // The fields are static and may hold functions of this environment, so they are cleared
        // before it is disposed. Otherwise a later test could call into a dead environment.
        TSBridge.GetHuntSuccessRate = null;
        TSBridge.CircleAction = null;
        env.Dispose();
    }

    /// <summary>
    /// Each expression has to end in a string, because the expected value is one; numbers and
    /// booleans are therefore wrapped in String() or joined. Two worked cases: the magnitude of (1,
    /// 2, 2) is the root of 1 + 4 + 4, so "3", and the dot product is 1*2 + 0*5 + 0*0, so "2". Enum
    /// values reach the script as numbers, which is why CampType.Enemy reads "2".
    /// </summary>
    [Theory]
    [InlineData("Host.MyCommon.Constant.Setting.SoundGroupMuted", "Setting.{0}Muted")]
    [InlineData("Host.MyCommon.Constant.Layer.TargetableObjectLayerName", "Targetable Object")]
    [InlineData("String(Host.MyCommon.Constant.Layer.UILayerId)", "5")]
    [InlineData("String(Host.MyCommon.Constant.AssetPriority.UIFormAsset)", "50")]
    [InlineData("var d = new Host.MyCommon.ImpactData(Host.MyCommon.CampType.Enemy, 30, 4, 2); [d.Camp, d.HP, d.Attack, d.Defense].join()", "2,30,4,2")]
    [InlineData("String(new Host.Engine.Vector3(1, 2, 2).Magnitude)", "3")]
    [InlineData("String(Host.Engine.Vector3.Dot(new Host.Engine.Vector3(1, 0, 0), new Host.Engine.Vector3(2, 5, 0)))", "2")]
    [InlineData("var c = new Host.Engine.Color(1, 0.5, 0, 1); String(c.g)", "0.5")]
    [InlineData("Host.MyCommon.WebUtility.EscapeString('a b')", "a%20b")]
    [InlineData("new Host.MyCommon.TsEnvConfigAsset().chunk", "require('bundle')")]
    [InlineData("String(new Host.MyCommon.ProcedureLaunchTsEnv().UseNativeDialog)", "true")]
    [InlineData("String(new Host.MyCommon.TsLoader('.').FileExists('hostscripts/require.js'))", "true")]
    [InlineData("var p = new Host.MyCommon.IntObservableProperty(3); p.Value = 4; String(p.Value)", "4")]
    [InlineData("Host.MyCommon.AssetUtility.GetUIFormAsset('MainForm')", "Assets/_Project_Assets/UI/UIForms/MainForm.prefab")]
    [InlineData("Host.MyCommon.ResourceLoader.Sender", "Customer_ResourceLoader")]
    [InlineData("Host.MyCommon.LocalizationRead.LANGUAGE_CHINESE_TRADITIONAL + Host.MyCommon.LocalizationRead.languageInEditor", "CT-1")]
    [InlineData("var d = new Host.MyCommon.LanguageData(); d.type = 'EN'; d.OnBeforeSerialize(); d.ToString()", "Type:EN")]
    [InlineData("String(Host.MyCommon.UIFormLoader.Priority)", "100000")]
    public void VisibleMembersAreExposedUnderTheirExactNames(string code, string expected)
    {
        Assert.Equal(expected, env.Eval(code));
    }

    /// <summary>
    /// Hidden members read as undefined instead of throwing, and the same holds for whole hidden
    /// types such as WebRequest. Only the last name of a path may be hidden: reading on from an
    /// undefined value would throw a script error and not yield true.
    /// </summary>
    [Theory]
    [InlineData("Host.MyCommon.VxPrefs.Drain")]
    [InlineData("Host.MyCommon.SaveHelper.SerializeObject")]
    [InlineData("Host.MyCommon.GameEntry.InitBuiltinComponents")]
    [InlineData("new Host.MyCommon.ProcedureLaunchTsEnv().EnvNormal")]
    [InlineData("new Host.MyCommon.ProcedureLaunchTsEnv().LoadTsScriptComplete")]
    [InlineData("Host.MyCommon.ProcedureLaunchTsEnv.RegisterClasses")]
    [InlineData("new Host.MyCommon.ProcedureLaunchTsEnv().Environment")]
    [InlineData("Host.MyCommon.WebRequest")]
    [InlineData("Host.Engine.Application")]
    [InlineData("Host.MyCommon.LocalizationRead.GetLanguageAll")]
    [InlineData("Host.MyCommon.LocalizationRead.Init")]
    [InlineData("Host.MyCommon.LocalizationRead.GetWinSavePath")]
    public void Members_not_marked_visible_read_as_undefined(string code)
    {
        // The parentheses keep the expression whole, so that its final value is what gets compared
        // with undefined.
        Assert.Equal(true, env.Eval($"({code}) === undefined"));
    }

    [Fact]
    public void Constants_cannot_be_written_and_records_start_empty()
    {
        // The catch makes the test accept a write that throws as well as one that is ignored; what
        // counts is that the C# side still reads the old values.
        env.Eval("try { Host.MyCommon.Constant.Layer.UILayerId = 9; Host.MyCommon.Constant.Setting.Language = 'x'; } catch (e) { }");
        Assert.Equal(5, Constant.Layer.UILayerId);
        Assert.Equal("Setting.Language", Constant.Setting.Language);
        Assert.Equal(Layers.NotFound, Layers.FromName("No Such Layer"));

        // A default struct skips the constructor, so its fields are zero, and zero has to mean
        // CampType.Unknown.
        var empty = default(ImpactData);
        Assert.Equal((CampType.Unknown, 0, 0, 0), (empty.Camp, empty.HP, empty.Attack, empty.Defense));
        Assert.Equal((CampType.Player2, 1, 2, 3), (new ImpactData(CampType.Player2, 1, 2, 3).Camp, 1, 2, 3));
    }

    [Fact]
    public void Scripts_fill_the_bridge_and_finish_circles_it_makes()
    {
        // Plain script functions are assigned to C# delegate fields here. The circle function
        // records the time it was given and finishes the circle at once, while C# is still inside
        // the call that makes it.
        env.Eval("""
            var B = Host.Marrowick.TSBridge;
            B.GetHuntSuccessRate = function (ground) { return ground / 10; };
            B.CircleAction = function (circle) { globalThis.seen = circle.Time; circle.Finish(); };
            """);

        // The script divides 3 by 10, and its number is narrowed to a float on the way back.
        Assert.Equal(0.3f, TSBridge.HuntSuccessRate(3));
        string? finished = null;
        // No frame is stepped between this call and the assertions, so the finish callback must
        // run before Circle returns. A null in "finished" would mean that it had not run.
        var circle = TSBridge.Circle(null, 2.5f, info => finished = info, Vector3.Up, null);
        // Script numbers come back as double. 2.5 has an exact binary form, so the float passed in
        // and the double read out are equal.
        Assert.Equal(2.5, env.Eval("globalThis.seen"));
        Assert.Equal(string.Empty, finished);
        Assert.Equal(2.5f, circle.Time);
    }

    [Fact]
    public void A_throwing_script_callback_is_logged_with_its_place_and_the_caller_goes_on()
    {
        // The line break puts the throw on the second line of the chunk, which is where the
        // "chunk:2:" expected in the log comes from.
        env.Eval("Host.Marrowick.TSBridge.GetHuntSuccessRate = function () {\n  throw new Error('boom');\n};");
        using var log = new LogCapture();

        float rate = TSBridge.HuntSuccessRate(2);

        // The script error does not reach the C# caller; it gets the default of the return type
        // instead, and exactly one error is logged.
        Assert.Equal(0f, rate);
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.Contains("chunk:2:", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        TSBridge.GetHuntSuccessRate = null;
        // Without a callback the bridge computes its own rate. For ground 2 that is 0.4, so it can
        // be told apart from the 0 of the failed call.
        Assert.Equal(0.4f, TSBridge.HuntSuccessRate(2));
    }
}
