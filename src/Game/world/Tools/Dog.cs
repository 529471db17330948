using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// A hunting dog that goes with a dog hunter: it tracks one animal for its hunter and counts its hunt attempts up to
/// a limit. Its behaviour drives it; it is never registered on a ground.
/// </summary>
[ScriptVisible]
public class Dog : Huntable
{
    internal const string SecondTargetError = "不允许追踪第二只 ";

    /// <summary>The dog's hunter, set when the dog's behaviour starts.</summary>
    public Hunter? Hunter;

    /// <summary>The dog holds an animal in a standoff.</summary>
    public bool IsStanoff;

    /// <summary>The limit of hunt attempts.</summary>
    public int dogHuntStopTimes = 5;

    /// <summary>Hunt attempts so far.</summary>
    public int dogHuntCurrentTimes;

    Animal? target;

    /// <summary>The tracked animal. Setting one while another is tracked logs an error and replaces it; the dog's
    /// hunter gets the same target.</summary>
    public Animal? Target
    {
        get => target.OrNull();
        set
        {
            if (target.Alive() && value.Alive()) Log.Error(SecondTargetError);
            target = value;
            if (Hunter.Alive())
            {
                Hunter.Target = value;
                if (Hunter.Target is { } tracked)
                {
                    Hunter.debugTargetName = tracked.Name;
                    Hunter.debugHuntType = "狗标记";
                }
            }
        }
    }

    /// <summary>Whether the dog has used up its hunt attempts.</summary>
    public bool TimeOut => dogHuntCurrentTimes >= dogHuntStopTimes;

    /// <summary>A new hunt: no attempts yet.</summary>
    public void StartHunt() => dogHuntCurrentTimes = 0;
}
