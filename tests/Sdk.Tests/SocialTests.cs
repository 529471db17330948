/*
 * Checks two versions of the social SDK through the same callback-style login: the desktop one,
 * whose answer is already there when the call returns, and the recording one, which keeps init and
 * login pending until the test completes them. Each test builds its own SDK object and catches the
 * callback's answer in a local, so no login state passes from one test to another.
 */
using System.Text.Json;
using Engine;
using Sdk.Social;

namespace Sdk.Tests;

public sealed class SocialTests
{
    static readonly string[] Permissions = ["public_profile", "email"];

    [Fact]
    public void A_desktop_login_gives_a_fresh_token_whose_json_carries_the_standard_keys_and_the_token_is_never_logged()
    {
        var sdk = new DesktopSocialSdk { UserId = "u-42" };
        // Opened before the login, so that whatever the login logs is there for the token check
        // below.
        using var capture = new LogCapture();
        SocialLoginResult? answer = null;
        sdk.LogInWithReadPermissions(Permissions, r => answer = r);

        Assert.True(answer!.Succeeded);
        Assert.True(sdk.IsLoggedIn);
        var token = sdk.CurrentAccessToken!;
        // The answer must carry the very object the SDK keeps, not an equal copy.
        Assert.Same(token, answer.AccessToken);
        var json = JsonSerializer.Deserialize<Dictionary<string, string>>(token.ToJson())!;
        Assert.Equal("u-42", json[SocialNames.UserIdKey]);
        Assert.Equal(token.TokenString, json[SocialNames.AccessTokenKey]);
        Assert.Equal("public_profile,email", json[SocialNames.PermissionsKey]);
        Assert.True(token.TokenString.Length >= 32);
        Assert.False(capture.Contains(token.TokenString));
        Assert.DoesNotContain(token.TokenString, token.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(token.TokenString, answer.ToString(), StringComparison.Ordinal);

        // Kept as a string because the next login must issue a different one, even for the same
        // user and permissions.
        string first = token.TokenString;
        sdk.LogOut();
        Assert.False(sdk.IsLoggedIn);
        sdk.LogInWithReadPermissions(Permissions, _ => { });
        Assert.NotEqual(first, sdk.CurrentAccessToken!.TokenString);
    }

    [Fact]
    public void A_desktop_login_set_to_fail_answers_failure_and_stays_logged_out()
    {
        var sdk = new DesktopSocialSdk { LoginSucceeds = false };
        SocialLoginResult? answer = null;
        sdk.LogInWithReadPermissions(Permissions, r => answer = r);
        Assert.False(answer!.Succeeded);
        Assert.NotNull(answer.Error);
        Assert.False(sdk.IsLoggedIn);
        Assert.Null(sdk.CurrentAccessToken);
    }

    [Fact]
    public void The_recording_social_sdk_holds_init_and_logins_until_the_test_answers()
    {
        var sdk = new RecordingSocialSdk { InitCompletesAtOnce = false };
        bool ready = false;
        sdk.Init(() => ready = true);
        // False only when both are false: neither the flag nor the callback may run ahead of
        // CompleteInit.
        Assert.False(sdk.IsInitialized || ready);
        sdk.CompleteInit();
        Assert.True(sdk.IsInitialized && ready);

        sdk.LogAppEvent("Ads_Interstitial", new Dictionary<string, object> { ["Check"] = "Check" });
        var results = new List<bool>();
        sdk.LogInWithReadPermissions(Permissions, r => results.Add(r.Succeeded));
        Assert.Empty(results);
        sdk.CompleteLogin(new SocialLoginResult(new SocialAccessToken("u", "t", DateTimeOffset.UnixEpoch, Permissions), false, null));
        Assert.True(sdk.IsLoggedIn);
        sdk.LogOut();

        // Exactly one entry shows that the callback ran once and that logging out did not run it
        // again.
        Assert.Equal([true], results);
        Assert.Equal(Permissions, Assert.Single(sdk.LoginRequests));
        Assert.Equal("Check", Assert.Single(sdk.Events).Parameters["Check"]);
        Assert.Equal(1, sdk.LogOutCount);
        Assert.False(sdk.IsLoggedIn);
        // The only login was answered above, so a second answer has no request to go to and must
        // throw.
        Assert.Throws<InvalidOperationException>(() => sdk.CompleteLogin(new SocialLoginResult(null, true, null)));
    }
}
