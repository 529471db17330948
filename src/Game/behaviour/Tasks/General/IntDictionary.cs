using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>Maps an int to an int: pairs of <see cref="keys"/> and <see cref="values"/> (keys 0, 1, ... when none
/// are given; the first pair of a key wins and stays), looked up with <see cref="input"/> into <see cref="ouput"/>.</summary>
[ScriptVisible]
public sealed class IntDictionary : ActionTask
{
    readonly Dictionary<int, int> map = [];

    public SharedInt[] keys = [];
    public SharedInt[] values = [];
    public SharedInt input = new();
    public SharedInt ouput = new();

    public override void OnStart()
    {
        if (keys.Length == 0) keys = [.. Enumerable.Range(0, values.Length).Select(i => (SharedInt)i)];
        for (int i = 0; i < keys.Length; i++)
        {
            // Values shorter than keys is a fault of the asset: the keys without a value are left out.
            if (i >= values.Length) break;
            map.TryAdd(keys[i].Value, values[i].Value);
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!map.TryGetValue(input.Value, out int value)) return BehaviourStatus.Failure;
        ouput.Value = value;
        return BehaviourStatus.Success;
    }
}
