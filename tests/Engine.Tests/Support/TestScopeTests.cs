using Xunit.Sdk;

namespace Engine.Tests.Support;

/// <summary>The shared scope and frame stepping every test relies on.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TestScopeTests
{
    [Fact]
    public void A_scope_starts_a_fresh_run_and_fails_on_an_error_it_was_not_told_of()
    {
        Time.TimeScale = 0.5f;
        var scope = new TestScope(0.25);
        Assert.Equal(1f, Time.TimeScale);
        Assert.StartsWith(scope.DataRoot, Application.PersistentDataPath, StringComparison.Ordinal);

        Log.Error("surprise");
        scope.ExpectLog("declared");
        Log.Warning("declared, and only a warning");

        var failure = Assert.Throws<FailException>(scope.Dispose);
        Assert.Contains("[Error] surprise", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("declared", failure.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(scope.DataRoot));
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "expected a log message containing \"gone\", and none came")]
    public void An_expected_error_passes_and_a_missing_one_fails(bool logged, string? failure)
    {
        var scope = new TestScope();
        scope.ExpectLog("gone");
        if (logged) Log.Error("the file is gone");

        var thrown = Record.Exception(scope.Dispose);

        if (failure is null) Assert.Null(thrown);
        else Assert.Contains(failure, Assert.IsType<FailException>(thrown).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wait_gives_up_after_its_frames_and_says_what_it_waited_for()
    {
        using var scope = new TestScope();

        Assert.Equal(3, Frames.Until("the third frame", () => Time.FrameCount == 3, 10));
        var gaveUp = Assert.Throws<FrameLimitException>(() => Frames.Until("a door that never opens", () => false, 4));

        Assert.Equal("Gave up waiting for a door that never opens after 4 frames.", gaveUp.Message);
        Assert.Equal(7, Time.FrameCount);
    }
}
