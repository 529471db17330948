using Engine;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>An observable property holding an engine sprite or none; two sprites are equal only when they are the
/// same object.</summary>
[Serializable]
public class SpriteObservableProperty : ObservableProperty<Sprite?>
{
    readonly SpriteValueChangeEvent onValueChanged = new();

    [ScriptVisible]
    public SpriteObservableProperty(Sprite? value = null, string? name = "", bool global = false)
        : base(value, name, global)
    {
    }

    protected override EngineEvent<Sprite?> valueChangeEvent => onValueChanged;

    /// <summary>The change event of a <see cref="SpriteObservableProperty"/>.</summary>
    [Serializable]
    public class SpriteValueChangeEvent : EngineEvent<Sprite?>
    {
        [ScriptVisible]
        public SpriteValueChangeEvent()
        {
        }
    }
}
