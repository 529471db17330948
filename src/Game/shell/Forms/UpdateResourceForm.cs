using Engine;
using Engine.Templating;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>The foreground update's progress form: a slider and a text, both set on the form's template.</summary>
public sealed class UpdateResourceForm : SceneComponent
{
    [TemplateField]
    Text? m_DescriptionText = null;

    [TemplateField]
    Slider? m_ProgressSlider = null;

    public Text? DescriptionText => m_DescriptionText;

    public Slider? ProgressSlider => m_ProgressSlider;

    /// <summary>The slider's value becomes <paramref name="progress"/>, then the text <paramref name="description"/>.</summary>
    [ScriptVisible]
    public void SetProgress(float progress, string description)
    {
        if (m_ProgressSlider.Alive()) m_ProgressSlider.Value = progress;
        if (m_DescriptionText.Alive()) m_DescriptionText.Content = description;
    }
}
