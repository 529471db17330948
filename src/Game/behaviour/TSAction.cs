/// <summary>
/// The script task: a step of a behaviour tree that the scripts run through <c>TSBridge.TsScriptAction</c>. Its
/// fields and its run come with the behaviour tasks; the bridge names the type as the argument of that callback.
/// </summary>
public class TSAction
{
}
