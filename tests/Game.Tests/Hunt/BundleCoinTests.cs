using Engine;
using Game.Tests.Shell;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>
/// The bundle's money: every report earns a fraction of an animal's value; whole coins go into the saved money and
/// the rest waits in a saved remainder (in millionths of a coin), so no coin is lost to rounding and none is made.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class BundleCoinTests : IDisposable
{
    readonly LaunchFixture fx = new();

    public BundleCoinTests()
    {
        fx.Build();
        Frames.Until("the script host to run the bundle", () => (LaunchFixture.Current as ProcedureLaunchTsEnv)?.Environment is { IsDisposed: false }, 20);
    }

    public void Dispose() => fx.Dispose();

    static int Money() => Convert.ToInt32(Eval("require('bundle').player.money.Value"), System.Globalization.CultureInfo.InvariantCulture);

    static object? Eval(string code) => ((ProcedureLaunchTsEnv)LaunchFixture.Current!).Environment!.Eval(code);

    [Theory]
    // A deer's road: the shot's fifth, then three pieces of 0.8 / 3 as the world's single-precision shares give them.
    [InlineData("20, 26.666668, 26.666668, 26.666668", 100, 4)]
    [InlineData("0.3, 0.3, 0.3, 0.3, 0.3, 0.3, 0.3, 0.9", 3, 0)]
    [InlineData("0.5, 0.5", 1, 0)]
    [InlineData("0.999999, 0.000001", 1, 0)]
    [InlineData("1.25, 2.5, 0.25", 4, 0)]
    [InlineData("0, -3, NaN, 0.4", 0, 400000)]
    public void Fractions_add_up_to_whole_coins_and_the_rest_is_kept(string amounts, int coins, int remainder)
    {
        int before = Money();

        Eval($"var p = require('bundle').player; [{amounts}].forEach(function (a) {{ p.earn(a); }});");

        // Both are saved under their keys, and the bundle holds the same values.
        Assert.Equal(coins, Money() - before);
        Assert.Equal(before + coins, VxPrefs.GetInt("Money", before));
        Assert.Equal(remainder, Convert.ToInt32(Eval("require('bundle').player.remainder.Value"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(remainder, VxPrefs.GetInt("MoneyRemainder", 0));
    }
}
