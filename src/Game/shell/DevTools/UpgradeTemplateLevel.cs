using System.Globalization;
using Engine;
using Engine.Templating;

/// <summary>
/// An authoring helper for upgrade templates: each flag adds or removes an empty marker child, and the level
/// rebuilds one empty child per whole level ("0", "1", ...). Only the child called "Points" survives a rebuild.
/// </summary>
public sealed class UpgradeTemplateLevel : SceneComponent
{
    const string KeptChild = "Points";

    // Scene data sets the stored values directly; only the property setters (the editor's controls) change children.
    [TemplateField]
    bool _unlockPersonPoint = true;

    [TemplateField]
    bool _upgradeEffectPoint = true;

    [TemplateField]
    bool _unlockEffectPoint = true;

    [TemplateField]
    bool _areaUnlockPoint = true;

    [TemplateField]
    bool _childUpgradeUnlockPoint;

    [TemplateField]
    float _Level;

    [NotInTemplate]
    public bool unlockPersonPoint
    {
        get => _unlockPersonPoint;
        set
        {
            _unlockPersonPoint = value;
            AddPoint("personPoint", value);
        }
    }

    [NotInTemplate]
    public bool upgradeEffectPoint
    {
        get => _upgradeEffectPoint;
        set
        {
            _upgradeEffectPoint = value;
            AddPoint("upgradeEffect", value);
        }
    }

    [NotInTemplate]
    public bool unlockEffectPoint
    {
        get => _unlockEffectPoint;
        set
        {
            _unlockEffectPoint = value;
            AddPoint("unlockEffect", value);
        }
    }

    [NotInTemplate]
    public bool areaUnlockPoint
    {
        get => _areaUnlockPoint;
        set
        {
            _areaUnlockPoint = value;
            AddPoint("areaunlock", value);
        }
    }

    [NotInTemplate]
    public bool childUpgradeUnlockPoint
    {
        get => _childUpgradeUnlockPoint;
        set
        {
            _childUpgradeUnlockPoint = value;
            AddPoint("childUnlock", value);
        }
    }

    [NotInTemplate]
    public float Level
    {
        get => _Level;
        set
        {
            _Level = value;
            UpdateLevelData();
        }
    }

    /// <summary>Removes the direct child called <paramref name="name"/> at once; with <paramref name="bo"/> set adds a new empty one.</summary>
    public void AddPoint(string name, bool bo)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                DestroyImmediate(child.SceneObject);
                break;
            }
        }

        if (bo) AddEmptyChild(name);
    }

    /// <summary>Removes every direct child but "Points" at once, then adds "0", "1", ... up to <see cref="Level"/>.</summary>
    public void UpdateLevelData()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.Name != KeptChild) DestroyImmediate(child);
        }

        for (int level = 0; level <= _Level; level++) AddEmptyChild(level.ToString(CultureInfo.InvariantCulture));
    }

    void AddEmptyChild(string name) => new SceneObject(name, Transform).Transform.LocalPosition = Vector3.Zero;
}
