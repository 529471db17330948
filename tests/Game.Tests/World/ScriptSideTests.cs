using Marrowick;
using MyCommon;
using Scripting;

namespace Game.Tests.Grounds;

/// <summary>What the scripts reach of the world: the registry's priorities, the enums' numbers and the start record.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ScriptSideTests : IDisposable
{
    readonly GroundsFixture fx = new();
    readonly BoundScripts env = new("world-script-");

    public void Dispose()
    {
        env.Dispose();
        fx.Dispose();
    }

    [Theory]
    [InlineData("var C = Host.Marrowick.HuntGroundContainer; [C.GetAgentPriority(3), C.GetAgentPriority(3), C.huntGroundCount].join()", "1,2,7")]
    [InlineData("[Host.Marrowick.EHuntType.None, Host.Marrowick.EHuntType.Building, Host.Marrowick.EHGType.Traps, Host.ETrapState.TimeOut, Host.EHuntDirection.Forword].join()", "1,1008,3,2,0")]
    [InlineData("var i = new Host.Marrowick.BehaviorInfo(); i.HuntGroundId = 4; i.EHGType = Host.Marrowick.EHGType.Animals; [i.HuntGroundId, i.EHGType, i.Actors === null].join()", "4,2,true")]
    [InlineData("var B = Host.Marrowick.TSBridge; B.clickedMeatCount = 3; B.blockAfterCollectedFirstMeat = true; [B.clickedMeatCount, B.MeatCount(1, 1)].join()", "3,1")]
    public void Scripts_reach_the_world_types_under_their_names(string script, string expected)
    {
        // The bridge's meat count is not installed here: it answers 1 and says so.
        if (script.Contains("MeatCount", StringComparison.Ordinal)) fx.Scope.ExpectLog("无法获取肉数量");
        Assert.Equal(expected, Convert.ToString(env.Eval(script), System.Globalization.CultureInfo.InvariantCulture));
    }
}
