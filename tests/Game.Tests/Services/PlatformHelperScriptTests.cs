/*
 * Evaluates one short script per case against a bound script environment and compares the result
 * as text, so a renamed, missing or wrongly exposed member shows up as a different string. Numbers
 * and booleans are wrapped in String(...), and typeof answers "undefined" for a member that is not
 * exposed instead of throwing. Each case gets its own environment, created with the test object
 * and released in Dispose.
 */
using MyCommon;
using Scripting;

namespace Game.Tests.Services;

/// <summary>The crypto, device, notification, login and support helpers as the scripts reach them.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PlatformHelperScriptTests : IDisposable
{
    readonly BoundScripts env = new("helper-bindings-");

    public void Dispose()
    {
        env.Dispose();
    }

    /// <summary>
    /// ReverseString swaps neighbours and does not reverse the whole text: ab becomes ba, cd
    /// becomes dc and the odd e stays, giving "badce". The encrypt and decrypt pairs pin the round
    /// trip, not the encoded text.
    /// </summary>
    [Theory]
    [InlineData("Host.VxCrypto.MD5('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("Host.VxCrypto.ReverseString('abcde')", "badce")]
    [InlineData("String(Host.VxCrypto.DecryptInt(Host.VxCrypto.EncryptInt(7)))", "7")]
    [InlineData("Host.VxCrypto.DecryptByB64XOR(Host.VxCrypto.EncryptByB64XOR('hi', 'k'), 'k')", "hi")]
    [InlineData("typeof Host.VxCrypto.CreateAESEncryptor('pw')", "object")] // the last three left out
    [InlineData("typeof Host.VxCrypto.CreateSimpleRijndael", "undefined")]
    [InlineData("String(Host.VxIds.appID.length)", "32")]
    [InlineData("String(Host.VxDevice.CheckMicrophone())", "true")]
    [InlineData("Host.VxDevice.UNIQUE_ID", "UniqueID")]
    [InlineData("String(Host.DateTimeTool.GetDateTime_Day() >= 1 && Host.DateTimeTool.GetTimeStampSecond() > 0)", "true")]
    [InlineData("var i = new Host.NotificationInfo(); i.title = 'Deer'; i.title", "Deer")]
    [InlineData("String(Host.NotificationSender.GetPermissionStatus())", "true")]
    [InlineData("typeof Host.NotificationSender.PushHour12", "function")]
    [InlineData("typeof Host.AndroidNotificationSender.ClearAllNotifications", "function")]
    [InlineData("typeof Host.AndroidNotificationSender.Init", "undefined")]
    [InlineData("typeof Host.ThirdOAuthOperation.OAuth", "function")]
    [InlineData("typeof Host.CustomerSupportUtil.showOperation", "function")]
    [InlineData("typeof Host.StoreInAppReview.Instance", "object")]
    public void The_helpers_are_reached_under_their_exact_names(string code, string expected)
    {
        Assert.Equal(expected, env.Eval(code));
    }
}
