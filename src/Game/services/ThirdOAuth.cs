using System.Text.Json;
using Engine;
using Scripting;
using Sdk.Social;
using Sdk.Storage;

/// <summary>
/// A login agent: keeps its provider's login data (a JSON object with the user id and the access token) in the
/// platform's protected storage under "OAuth." + its name, and offers it parsed. The data holds a secret: it is
/// never logged.
/// </summary>
public abstract class OAuthAgent
{
    string _JsonData;
    Dictionary<string, string>? _Data;
    string? parsedFrom;

    protected OAuthAgent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        _JsonData = GetData();
    }

    [ScriptVisible]
    public string name { get; }

    /// <summary>The login data as JSON text ("" when there is none); setting it also stores it.</summary>
    public string jsonData
    {
        get => _JsonData ?? string.Empty;
        set
        {
            _JsonData = value ?? string.Empty;
            SaveData(_JsonData);
        }
    }

    /// <summary>The login data parsed, or null while there is none or it is not an object of texts.</summary>
    public IReadOnlyDictionary<string, string>? Data
    {
        get
        {
            if (string.IsNullOrEmpty(_JsonData)) return null;
            if (!ReferenceEquals(parsedFrom, _JsonData))
            {
                parsedFrom = _JsonData;
                _Data = Parse(_JsonData, name);
            }

            return _Data;
        }
    }

    /// <summary>Stores <paramref name="data"/> under the agent's key; the agent's own copy stays as it is.</summary>
    public void SaveData(string data) => ProtectedStorage.Current.PutString(GetDataKey(), data ?? string.Empty);

    /// <summary>The text stored under the agent's key ("" when none).</summary>
    public string GetData() => ProtectedStorage.Current.GetString(GetDataKey()) ?? string.Empty;

    public string GetDataKey() => "OAuth." + name;

    /// <summary>Logs in; <paramref name="complete"/> or <paramref name="failure"/> runs with the answer.</summary>
    [ScriptVisible]
    public abstract void OAuth(Action? complete, Action? failure);

    [ScriptVisible]
    public abstract void LoginOut();

    [ScriptVisible]
    public abstract string GetUserId();

    [ScriptVisible]
    public abstract string GetToken();

    static Dictionary<string, string>? Parse(string json, string agent)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(json);
        }
        catch (JsonException)
        {
            // The content is a secret: only the fact is logged.
            Log.Warning($"[OAuth] the stored login data of {agent} is not readable; it counts as none");
            return null;
        }
    }
}

/// <summary>The login agent over the social SDK.</summary>
public sealed class SocialOAuthAgent : OAuthAgent
{
    public const string AgentName = "Kestrelle";

    readonly List<string> _Permissions = ["public_profile", "email"];

    [ScriptVisible]
    public SocialOAuthAgent()
        : base(AgentName)
    {
    }

    /// <summary>Logs in with the read permissions; a logged-in answer stores the access token's JSON form.</summary>
    public override void OAuth(Action? complete, Action? failure)
    {
        var sdk = SocialSdk.Current;
        sdk.LogInWithReadPermissions(_Permissions, _ =>
        {
            if (sdk.IsLoggedIn && sdk.CurrentAccessToken is { } token)
            {
                jsonData = token.ToJson();
                complete?.Invoke();
            }
            else
            {
                failure?.Invoke();
            }
        });
    }

    public override void LoginOut() => SocialSdk.Current.LogOut();

    public override string GetUserId() => Data?.GetValueOrDefault(SocialNames.UserIdKey) ?? string.Empty;

    public override string GetToken() => Data?.GetValueOrDefault(SocialNames.AccessTokenKey) ?? string.Empty;
}

/// <summary>The registry of login agents; remembers, in the player preferences, which agent is logged in.</summary>
public sealed class ThirdOAuthControl
{
    const string LoggedInAgentKey = "OAuth.Current";

    readonly Dictionary<string, OAuthAgent> _Agents = new(StringComparer.Ordinal);
    string _CurrentLoggedInAgent;

    [ScriptVisible]
    public ThirdOAuthControl(params OAuthAgent[] agents)
    {
        ArgumentNullException.ThrowIfNull(agents);
        _CurrentLoggedInAgent = PlayerPrefs.GetString(LoggedInAgentKey, string.Empty);
        foreach (var agent in agents) _Agents[agent.name] = agent;
    }

    /// <summary>The logged-in agent's name ("" for nobody); setting it also stores it.</summary>
    public string CurrentLoggedInAgent
    {
        get => _CurrentLoggedInAgent ?? string.Empty;
        set
        {
            _CurrentLoggedInAgent = value ?? string.Empty;
            PlayerPrefs.SetString(LoggedInAgentKey, _CurrentLoggedInAgent);
            PlayerPrefs.Save();
        }
    }

    [ScriptVisible]
    public bool HasLoggedIn => !string.IsNullOrEmpty(CurrentLoggedInAgent);

    [ScriptVisible]
    public OAuthAgent? LoggedAgent => GetAgent(CurrentLoggedInAgent);

    public OAuthAgent? GetAgent(string name) => _Agents.GetValueOrDefault(name ?? string.Empty);

    public string GetLoggedInAgentKey() => LoggedInAgentKey;

    /// <summary>Logs in through the named agent; success makes it the logged-in one. An unknown name does nothing.</summary>
    [ScriptVisible]
    public void OAuth(string name, Action<OAuthAgent>? complete, Action? failure)
    {
        var agent = GetAgent(name);
        if (agent is null) return;
        agent.OAuth(
            () =>
            {
                CurrentLoggedInAgent = agent.name;
                complete?.Invoke(agent);
            },
            failure);
    }

    /// <summary>Logs the named agent out; its stored login data stays.</summary>
    [ScriptVisible]
    public void LoginOut(string name)
    {
        var agent = GetAgent(name);
        if (agent is null) return;
        agent.LoginOut();
        CurrentLoggedInAgent = string.Empty;
    }
}

/// <summary>The scripts' front of the login: one control with the social agent, built at first use.</summary>
public static class ThirdOAuthOperation
{
    static ThirdOAuthControl? _Control;

    // A new run builds its own control, as a new process would.
    static ThirdOAuthOperation() => ProcessState.RegisterInitialValues(typeof(ThirdOAuthOperation));

    static ThirdOAuthControl Control => _Control ??= new ThirdOAuthControl(new SocialOAuthAgent());

    [ScriptVisible]
    public static bool HasLoggedIn() => Control.HasLoggedIn;

    [ScriptVisible]
    public static void OAuth(string name, Action<OAuthAgent>? complete, Action? failure) => Control.OAuth(name, complete, failure);

    [ScriptVisible]
    public static void LoginOut(string name) => Control.LoginOut(name);

    [ScriptVisible]
    public static OAuthAgent? LoggedAgent() => HasLoggedIn() ? Control.LoggedAgent : null;
}
