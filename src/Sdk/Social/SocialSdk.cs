using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;

namespace Sdk.Social;

/// <summary>The social SDK's standard names.</summary>
public static class SocialNames
{
    /// <summary>The standard app-event parameter name for a level.</summary>
    public const string LevelParameter = "social_level";

    /// <summary>The key of the user id in the access token's JSON form (the login result).</summary>
    public const string UserIdKey = "user_id";

    /// <summary>The key of the access token text in the access token's JSON form (the login result).</summary>
    public const string AccessTokenKey = "access_token";

    /// <summary>The key of the expiry (seconds since the Unix epoch, as text) in the access token's JSON form.</summary>
    public const string ExpiresKey = "expires";

    /// <summary>The key of the granted permissions (joined with ",") in the access token's JSON form.</summary>
    public const string PermissionsKey = "permissions";
}

/// <summary>The access token of the logged-in user. A secret: <see cref="ToString"/> never shows it.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString, DateTimeOffset ExpiresAt, IReadOnlyList<string> Permissions)
{
    /// <summary>
    /// The token's JSON form: one object whose values are all texts, under <see cref="SocialNames.UserIdKey"/>,
    /// <see cref="SocialNames.AccessTokenKey"/>, <see cref="SocialNames.ExpiresKey"/> and <see cref="SocialNames.PermissionsKey"/>.
    /// It holds the secret; store it only in protected storage.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        [SocialNames.UserIdKey] = UserId,
        [SocialNames.AccessTokenKey] = TokenString,
        [SocialNames.ExpiresKey] = ExpiresAt.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        [SocialNames.PermissionsKey] = string.Join(",", Permissions),
    });

    public override string ToString() => $"{nameof(SocialAccessToken)} {{ {nameof(UserId)} = {UserId}, {nameof(ExpiresAt)} = {ExpiresAt:O} }}";
}

/// <summary>The answer to a login: the token when it succeeded, or cancelled / an error.</summary>
public sealed record SocialLoginResult(SocialAccessToken? AccessToken, bool Cancelled, string? Error)
{
    public bool Succeeded => AccessToken is not null;
}

/// <summary>The social SDK: app events and login. Calls and answers are on the main thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The logged-in user's token, or null.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs when it is ready.</summary>
    void Init(Action? onInitComplete);

    /// <summary>Logs an app event (no sum value) with its parameters.</summary>
    void LogAppEvent(string name, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Asks the user to log in granting the read permissions; <paramref name="onResult"/> gets the answer.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    void LogOut();
}

/// <summary>A social app event as it was logged.</summary>
public sealed record SocialAppEvent(string Name, IReadOnlyDictionary<string, object> Parameters);

/// <summary>
/// The desktop social SDK: initialising marks it ready and calls the completion at once; a login answers at once,
/// with a fresh random token for <see cref="UserId"/> unless <see cref="LoginSucceeds"/> is off. Nothing is sent;
/// app events and logins are log lines (the token never is).
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    volatile bool initialized;
    SocialAccessToken? token;

    public bool LoginSucceeds { get; set; } = true;

    public string UserId { get; set; } = "desktop-user";

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(60);

    public bool IsInitialized => initialized;

    public bool IsLoggedIn => token is not null;

    public SocialAccessToken? CurrentAccessToken => token;

    public void Init(Action? onInitComplete)
    {
        initialized = true;
        onInitComplete?.Invoke();
    }

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        string text = parameters is null || parameters.Count == 0
            ? string.Empty
            : " {" + string.Join(", ", parameters.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}"))) + "}";
        Log.Info($"[Social] app event {name}{text}");
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!LoginSucceeds)
        {
            Log.Info("[Social] login refused (desktop setting)");
            onResult(new SocialLoginResult(null, Cancelled: false, Error: "Login failed"));
            return;
        }

        token = new SocialAccessToken(UserId, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)),
            DateTimeOffset.UtcNow + TokenLifetime, [.. permissions ?? []]);
        Log.Info($"[Social] logged in as {UserId}");
        onResult(new SocialLoginResult(token, Cancelled: false, Error: null));
    }

    public void LogOut()
    {
        token = null;
        Log.Info("[Social] logged out");
    }
}

/// <summary>
/// The social SDK for tests: records app events and login requests; a test answers a pending login with
/// <see cref="CompleteLogin"/> (on the calling thread, as the real SDK answers on the main thread).
/// </summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    readonly ConcurrentQueue<SocialAppEvent> events = new();
    readonly ConcurrentQueue<(IReadOnlyList<string> Permissions, Action<SocialLoginResult> OnResult)> logins = new();
    readonly ConcurrentQueue<IReadOnlyList<string>> loginRequests = new();
    volatile bool initialized;
    SocialAccessToken? token;
    Action? pendingInit;

    public bool IsInitialized => initialized;

    public bool IsLoggedIn => token is not null;

    public SocialAccessToken? CurrentAccessToken => token;

    public IReadOnlyList<SocialAppEvent> Events => [.. events];

    /// <summary>The permissions of each login asked so far.</summary>
    public IReadOnlyList<IReadOnlyList<string>> LoginRequests => [.. loginRequests];

    public int LogOutCount { get; private set; }

    /// <summary>Whether <see cref="Init"/> completes at once (true) or waits for <see cref="CompleteInit"/>.</summary>
    public bool InitCompletesAtOnce { get; set; } = true;

    public void Init(Action? onInitComplete)
    {
        pendingInit = onInitComplete ?? (() => { });
        if (InitCompletesAtOnce) CompleteInit();
    }

    public void CompleteInit()
    {
        initialized = true;
        var done = pendingInit;
        pendingInit = null;
        done?.Invoke();
    }

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object>? parameters) =>
        events.Enqueue(new SocialAppEvent(name, new Dictionary<string, object>(parameters ?? new Dictionary<string, object>())));

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        IReadOnlyList<string> asked = [.. permissions ?? []];
        loginRequests.Enqueue(asked);
        logins.Enqueue((asked, onResult));
    }

    /// <summary>Answers the oldest pending login: with a token the user counts as logged in afterwards, without one not.</summary>
    public void CompleteLogin(SocialLoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!logins.TryDequeue(out var login)) throw new InvalidOperationException("No login is pending.");
        token = result.AccessToken;
        login.OnResult(result);
    }

    public void LogOut()
    {
        token = null;
        LogOutCount++;
    }
}

/// <summary>The social SDK the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class SocialSdk
{
    static readonly SdkSlot<ISocialSdk> Slot = new(static () => new DesktopSocialSdk());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static SocialSdk() => Engine.ProcessState.Register(typeof(SocialSdk), Slot.Reset);

    public static ISocialSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    public static bool IsInitialized => Current.IsInitialized;

    /// <summary>Initialises the current SDK; <paramref name="onInitComplete"/> runs when it is ready.</summary>
    public static void Init(Action? onInitComplete = null) => Current.Init(onInitComplete);
}
