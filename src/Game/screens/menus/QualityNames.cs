using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Names the quality level a slider stands on: the name of the level under the handle lights up, the others stay dim.</summary>
public class QualityNames : Component
{
    public UiSlider? slider;

    /// <summary>One label per quality level, in level order.</summary>
    public UiText[] names = [];

    public Color current = Color.White;

    public Color other = new(1f, 1f, 1f, 0.5f);

    protected override void OnFrame()
    {
        if (slider is null)
            return;
        var level = (int)slider.Value;
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] is { } name)
            {
                name.Color = i == level ? current : other;
                name.Bold = i == level;
            }
        }
    }
}
