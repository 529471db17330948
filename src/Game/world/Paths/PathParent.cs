using System.Globalization;
using Engine;
using Motion;
using Scripting;

namespace Marrowick;

/// <summary>
/// Groups the waypoint paths under its object into a table of small integer ids, so that the scripts ask for the
/// paths from one place to another instead of by name. How the children map to ids depends on <see cref="type"/>:
/// a child is a destination (<see cref="Type.Enter"/>), an origin (<see cref="Type.Leave"/>), or an origin whose own
/// children are its destinations (<see cref="Type.MoveNext"/>); <see cref="Type.None"/> is one group of everything.
/// The table is built once, when the component wakes; paths added or activated later are not in it.
/// </summary>
[ScriptVisible]
public class PathParent : SceneComponent
{
    /// <summary>The grouping mode.</summary>
    public enum Type
    {
        None = 0,
        Enter = 1,
        Leave = 2,
        MoveNext = 3,
    }

    public Type type;

    readonly Dictionary<int, Dictionary<int, List<WaypointPath>>> dict = [];

    /// <summary>The outer ids in the order they were made (a new list).</summary>
    public List<int> Keys => [.. dict.Keys];

    /// <summary>
    /// How many destination ids the group offers: 1 for <see cref="Type.None"/>, the number of children for
    /// <see cref="Type.Enter"/>, 1 for <see cref="Type.Leave"/>; any other type logs an error and gives 0.
    /// </summary>
    public int ToIdsCount
    {
        get
        {
            switch (type)
            {
                case Type.None:
                    return 1;
                case Type.Enter:
                    return dict.Count;
                case Type.Leave:
                    return dict.TryGetValue(0, out var first) ? first.Count : 0;
                default:
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "错误的类型:{0}", type));
                    return 0;
            }
        }
    }

    /// <summary>
    /// The paths from <paramref name="fromId"/> to <paramref name="toId"/>: the one group for <see cref="Type.None"/>,
    /// the group of the destination for <see cref="Type.Enter"/>, of the origin for <see cref="Type.Leave"/>, of the
    /// pair for <see cref="Type.MoveNext"/>. Ids that are not in the table log an error and give null, as does a type
    /// outside the four.
    /// </summary>
    public List<WaypointPath>? GetPath(int fromId, int toId)
    {
        (int outer, int inner) = type switch
        {
            Type.None => (0, 0),
            Type.Enter => (toId, 0),
            Type.Leave => (fromId, 0),
            Type.MoveNext => (fromId, toId),
            _ => (-1, -1),
        };
        if (!Enum.IsDefined(type)) return null;
        if (dict.TryGetValue(outer, out var group) && group.TryGetValue(inner, out var paths)) return paths;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "获取路径出错,Parent:{0},type:{1},from:{2},to:{3}", SceneObject.Name, type, fromId, toId));
        return null;
    }

    protected override void Awake()
    {
        dict.Clear();
        var children = Transform.Children;
        switch (type)
        {
            case Type.None:
                dict[0] = new Dictionary<int, List<WaypointPath>> { [0] = WaypointPath.CollectUnder(SceneObject) };
                break;
            case Type.MoveNext:
                for (int i = 0; i < children.Count; i++)
                {
                    var group = new Dictionary<int, List<WaypointPath>>();
                    var grandchildren = children[i].Children;
                    for (int j = 0; j < grandchildren.Count; j++) group[j] = WaypointPath.CollectUnder(grandchildren[j].SceneObject);
                    dict[i] = group;
                }

                break;
            default:
                for (int i = 0; i < children.Count; i++)
                    dict[i] = new Dictionary<int, List<WaypointPath>> { [0] = WaypointPath.CollectUnder(children[i].SceneObject) };
                break;
        }
    }
}
