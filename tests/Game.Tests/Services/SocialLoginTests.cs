/*
 * Runs logins and logouts through ThirdOAuthOperation and checks what is left behind in two
 * stores: the agent's name under "OAuth.Current" in the player preferences, and the login data
 * under "OAuth.Kestrelle" in protected storage. A test starts a login, then plays the SDK's answer
 * by hand, and the callbacks write their outcome into calls. The SDK and the storage sit in static
 * slots, so they are installed after the save directory is set up and again after each simulated
 * restart.
 */
using Engine;
using Game.Tests.State;
using Sdk.Social;
using Sdk.Storage;

namespace Game.Tests.Services;

/// <summary>Login through the recording social SDK, with the login data in protected storage and the current agent in the player preferences.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SocialLoginTests : IDisposable
{
    readonly SaveTestDir dir = new();
    readonly RecordingSocialSdk sdk = new();
    readonly RecordingProtectedStorage storage = new();
    readonly List<string> calls = [];

    public SocialLoginTests() => InstallSdks();

    // The recording SDK and protected storage stand for the device's: a new process finds them again.
    void InstallSdks()
    {
        SocialSdk.Current = sdk;
        ProtectedStorage.Current = storage;
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Success is a token with no cancellation and no error; the failing answers below pass a null
    /// token instead. The permissions are the same two that the login is expected to request.
    /// </summary>
    static SocialLoginResult Success(string user, string token) =>
        new(new SocialAccessToken(user, token, DateTimeOffset.UnixEpoch.AddYears(60), ["public_profile", "email"]), Cancelled: false, Error: null);

    /// <summary>
    /// OAuth has to come first: it hands over the callbacks and sends the request that
    /// CompleteLogin then answers. The callbacks record which of the two ran, and for which agent.
    /// </summary>
    void Login(SocialLoginResult answer)
    {
        ThirdOAuthOperation.OAuth("Kestrelle", a => calls.Add("complete " + a.name), () => calls.Add("failure"));
        sdk.CompleteLogin(answer);
    }

    [Fact]
    public void At_the_first_start_nobody_is_logged_in()
    {
        Assert.False(ThirdOAuthOperation.HasLoggedIn());
        Assert.Null(ThirdOAuthOperation.LoggedAgent());
        var agent = new SocialOAuthAgent();
        // With nothing stored, the id and token are empty strings, while the parsed data is null.
        Assert.Equal(("", "", null), (agent.GetUserId(), agent.GetToken(), agent.Data));
        Assert.Equal("OAuth.Kestrelle", agent.GetDataKey());
    }

    [Fact]
    public void A_successful_login_keeps_the_token_protected_and_the_agent_name_across_a_restart()
    {
        using var log = new LogCapture();
        Login(Success("player-1", "tok-SECRET-1"));

        Assert.Equal([["public_profile", "email"]], sdk.LoginRequests);
        Assert.Equal(["complete Kestrelle"], calls);
        // The name and the token are kept apart: the preferences say who is logged in, and
        // protected storage holds the secret.
        Assert.Equal("Kestrelle", PlayerPrefs.GetString("OAuth.Current", ""));
        Assert.Contains("tok-SECRET-1", storage.Values["OAuth.Kestrelle"], StringComparison.Ordinal);
        Assert.True(ThirdOAuthOperation.HasLoggedIn());
        var agent = Assert.IsType<SocialOAuthAgent>(ThirdOAuthOperation.LoggedAgent());
        Assert.Equal(("player-1", "tok-SECRET-1"), (agent.GetUserId(), agent.GetToken()));

        // The next launch: preferences read from their file, a new control, the data from protected storage.
        dir.NextProcess();
        // The static slots have to be filled again before the first query, since that query builds
        // its answer from what they hold.
        InstallSdks();
        Assert.True(ThirdOAuthOperation.HasLoggedIn());
        Assert.Equal("tok-SECRET-1", ThirdOAuthOperation.LoggedAgent()!.GetToken());

        // The shared prefix "tok-SECRET" is searched for, so even a shortened token in a log entry
        // or in the preferences file would be found.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("tok-SECRET", StringComparison.Ordinal));
        Assert.DoesNotContain("tok-SECRET", File.ReadAllText(dir.PathOf("playerprefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_login_with_another_account_replaces_the_data()
    {
        Login(Success("player-1", "tok-1"));
        Login(Success("player-2", "tok-2"));

        var agent = ThirdOAuthOperation.LoggedAgent()!;
        Assert.Equal(("player-2", "tok-2"), (agent.GetUserId(), agent.GetToken()));
        Assert.Equal(["complete Kestrelle", "complete Kestrelle"], calls);
    }

    [Fact]
    public void A_failed_or_cancelled_login_calls_failure_and_changes_nothing()
    {
        Login(Success("player-1", "tok-1"));
        calls.Clear();
        // Logging out first makes the state "nobody", so a failed login that wrongly logged
        // someone in would show.
        ThirdOAuthOperation.LoginOut("Kestrelle");

        Login(new SocialLoginResult(null, Cancelled: true, Error: null));
        Login(new SocialLoginResult(null, Cancelled: false, Error: "network"));

        Assert.Equal(["failure", "failure"], calls);
        Assert.False(ThirdOAuthOperation.HasLoggedIn());
        // The default "x" tells a key stored as empty text from a missing key, which would answer
        // "x".
        Assert.Equal("", PlayerPrefs.GetString("OAuth.Current", "x"));
        Assert.Contains("tok-1", storage.Values["OAuth.Kestrelle"], StringComparison.Ordinal);
    }

    [Fact]
    public void Logging_out_clears_the_current_agent_but_keeps_the_last_login_data()
    {
        Login(Success("player-1", "tok-1"));
        // The agent is fetched before the logout because LoggedAgent answers null afterwards; the
        // kept reference can still read the old token.
        var agent = ThirdOAuthOperation.LoggedAgent()!;

        ThirdOAuthOperation.LoginOut("Kestrelle");

        Assert.Equal(1, sdk.LogOutCount);
        Assert.False(ThirdOAuthOperation.HasLoggedIn());
        Assert.Null(ThirdOAuthOperation.LoggedAgent());
        Assert.Equal("", PlayerPrefs.GetString("OAuth.Current", "x"));
        Assert.Equal("tok-1", agent.GetToken());
    }

    [Fact]
    public void An_unregistered_agent_name_does_nothing()
    {
        Login(Success("player-1", "tok-1"));
        calls.Clear();

        ThirdOAuthOperation.LoginOut("Elsewhere");
        ThirdOAuthOperation.OAuth("Elsewhere", _ => calls.Add("complete"), () => calls.Add("failure"));

        Assert.Equal(0, sdk.LogOutCount);
        // The single request is the one from the successful login above; the unknown name reached
        // neither the SDK nor a callback.
        Assert.Single(sdk.LoginRequests);
        Assert.Empty(calls);
        Assert.True(ThirdOAuthOperation.HasLoggedIn());
    }

    [Fact]
    public void The_control_registers_agents_by_name_and_the_agent_data_follows_its_text()
    {
        var agent = new SocialOAuthAgent();
        var control = new ThirdOAuthControl(agent);
        Assert.Same(agent, control.GetAgent("Kestrelle"));
        Assert.Null(control.GetAgent("nobody"));
        Assert.Equal("OAuth.Current", control.GetLoggedInAgentKey());

        // SaveData writes the stored text without touching the parsed copy, so GetData and
        // GetUserId disagree here. Assigning jsonData, as below, updates both.
        agent.SaveData("{\"user_id\":\"saved-only\"}");
        Assert.Equal("", agent.GetUserId()); // the agent's own copy is unchanged
        Assert.Equal("{\"user_id\":\"saved-only\"}", agent.GetData());

        agent.jsonData = "{\"user_id\":\"u-7\",\"access_token\":\"t-7\"}";
        Assert.Equal(("u-7", "t-7"), (agent.GetUserId(), agent.GetToken()));
        Assert.Equal(agent.jsonData, storage.Values["OAuth.Kestrelle"]);
    }

    [Fact]
    public void Unreadable_stored_data_counts_as_none_and_is_not_logged()
    {
        // The text breaks off inside a string, so it cannot be parsed. It is stored before the
        // agent is created, so that the agent meets it when it loads its data.
        storage.PutString("OAuth.Kestrelle", "{\"access_token\": \"tok-broken");
        using var log = new LogCapture();
        var agent = new SocialOAuthAgent();

        Assert.Null(agent.Data);
        Assert.Equal("", agent.GetToken());
        Assert.Single(log.Messages(LogType.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("tok-broken", StringComparison.Ordinal));
    }
}
