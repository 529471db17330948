/*
 * Evaluates script expressions that call the C# helpers under Host.MyCommon and compares the text
 * they return. xUnit creates the class anew for each row, so every expression runs in its own
 * environment.
 */
using MyCommon;
using Scripting;

namespace Game.Tests.Common;

/// <summary>The conversions and the easing curves as the scripts call them.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CommonScriptBindingTests : IDisposable
{
    readonly BoundScripts env = new("common-bindings-");

    public void Dispose()
    {
        env.Dispose();
    }

    /// <summary>
    /// String(...) turns numbers into text so that one expected type fits all rows. Linear at time
    /// 5 of 2 gives 1 + 3 = 4, so time stops at the duration; '4.2' is no whole number and yields
    /// the fallback 7.
    /// </summary>
    [Theory]
    [InlineData("String(Host.MyCommon.TweenFuns.Quad.easeIn(1, 0, 1, 2))", "0.25")]
    [InlineData("String(Host.MyCommon.TweenFuns.Back.easeOut(2, 1, 3, 2))", "4")]
    [InlineData("String(Host.MyCommon.TweenFuns.Linear(5, 1, 3, 2))", "4")]
    [InlineData("String(Host.MyCommon.TweenFuns.Bounce.easeOut(1, 0, 1, 1))", "1")]
    [InlineData("String(Host.MyCommon.StringExtension.ToInt(' 42 ', 7))", "42")]
    [InlineData("String(Host.MyCommon.StringExtension.ToInt('4.2', 7))", "7")]
    [InlineData("String(Host.MyCommon.StringExtension.ToVector2('(1.5, -2)', new Host.Engine.Vector2(9, 9)).y)", "-2")]
    [InlineData("Host.MyCommon.StringExtension.RemoveCloneSuffix('Deer(Clone)(Clone)')", "Deer")]
    [InlineData("Host.MyCommon.StringExtension.AddColorTag('Hit', 'red')", "<color=red>Hit</color>")]
    public void Scripts_call_the_helpers_by_their_names(string code, string expected)
    {
        Assert.Equal(expected, env.Eval(code));
    }
}
