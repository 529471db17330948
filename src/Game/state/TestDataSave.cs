using System.Globalization;
using Engine;
using MyCommon;

/// <summary>
/// Developer component: opens the save store, writes three test values and logs one back. It writes into the
/// live save; keep it out of shipped scenes.
/// </summary>
public sealed class TestDataSave
{
    /// <summary>Runs when the component starts.</summary>
    public void Start()
    {
        VxPrefs.Init();
        VxPrefs.SaveInt("test_int", 123);
        VxPrefs.SaveInt("test_int_2", 234);
        VxPrefs.SaveFloat("test_float", 1.23f);
        Log.Error(VxPrefs.GetInt("test_int_2", 0).ToString(CultureInfo.InvariantCulture));
    }
}
