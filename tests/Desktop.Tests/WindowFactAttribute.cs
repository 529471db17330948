using Desktop;

namespace Desktop.Tests;

/// <summary>
/// A test that needs a real window. Where no display can be opened it reports itself skipped, except
/// under CI (CI=true), where the virtual display is set up and the test must run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (DisplayCheck.Problem() is { } problem) Skip = $"needs a display: {problem}";
    }
}
