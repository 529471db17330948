using System.Collections;
using System.Collections.Concurrent;
using Engine;
using MyCommon;
using Scripting;
using Sdk.Review;
using Sdk.Support;

/// <summary>
/// Starts the customer-support SDK when created and opens its support screen for the scripts. The key, the ids
/// and the domain are build settings (a scene may set others). The SDK's start notice may come on a thread of
/// its own; it is handed to the main thread and taken up in the next update.
/// </summary>
public sealed class CustomerSupportUtil : SceneComponent
{
    public const string SupportEntrance = "E001";

    public string appKey = BuildSettings.Find("SupportAppKey") ?? string.Empty;
    public string domain = BuildSettings.Find("SupportDomain") ?? string.Empty;
    public string androidAppId = BuildSettings.Find("SupportAndroidAppId") ?? string.Empty;

    /// <summary>The id for iOS; not used.</summary>
    public string iosAppId = BuildSettings.Find("SupportIosAppId") ?? string.Empty;

    readonly ConcurrentQueue<(bool Success, string Message)> notices = new();

    /// <summary>Opens the support screen at the entrance "E001".</summary>
    [ScriptVisible]
    public static void showOperation() => CustomerSupportSdk.Current.ShowSupport(SupportEntrance);

    /// <summary>The SDK's start answer: two console lines, the success flag and the message.</summary>
    [ScriptVisible]
    public void OnSupportInitializedCallback(bool isSuccess, string message)
    {
#pragma warning disable RS0030 // the SDK's start answer goes to the console, not to the log
        Console.WriteLine(isSuccess);
        Console.WriteLine(message);
#pragma warning restore RS0030
    }

    protected override void Awake()
    {
        var sdk = CustomerSupportSdk.Current;
        sdk.EnableLogging(true);
        sdk.Init(appKey, domain, androidAppId, "en");
        sdk.SetInitializedCallback((success, message) => notices.Enqueue((success, message)));
    }

    protected override void Update()
    {
        while (notices.TryDequeue(out var notice)) OnSupportInitializedCallback(notice.Success, notice.Message);
    }
}

/// <summary>Runs the store's in-app review flow when the scripts ask: request the review information, then launch the review with it.</summary>
public sealed class StoreInAppReview : SceneComponent
{
    /// <summary>The component, set when it is created.</summary>
    [ScriptVisible]
    public static StoreInAppReview? Instance { get; set; }

    static StoreInAppReview() => ProcessState.RegisterInitialValues(typeof(StoreInAppReview));

    [ScriptVisible]
    public void OpenReview() => StartRoutine(IE_Review());

    protected override void Awake() => Instance = this;

    static IEnumerator IE_Review()
    {
        Log.Info("OpenAndroidReview Start!");
        var manager = InAppReview.Current.CreateManager();
        var request = manager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result is null)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "requestFlowOperation Error:{0}", request.Error.ToString()));
            yield break;
        }

        var launch = manager.LaunchReviewFlow(request.Result);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error != ReviewErrorCode.NoError) Log.Error(launch.Error.ToString());
        else Log.Info("OpenAndroidReview End!");
    }
}
