using Scripting;

/// <summary>Which indicator a presentation task shows over its actor.</summary>
[ScriptVisible]
public enum WorldUIShowType
{
    None = 0,
    Circle = 1,
    CircelIcon = 2,
    Progress = 3,
    Emotion = 4,
}
