namespace Branchline.Engine;

/// <summary>
/// How a canvas shows the focused control: an outline of <see cref="Width"/> drawn
/// <see cref="Padding"/> outside its box, in reference pixels, edged on both sides in
/// <see cref="Edge"/> so that it reads on light and dark ground alike.
/// </summary>
public readonly record struct FocusRing(Color Color, float Width, float Padding, float CornerRadius, Color Edge)
{
    public static readonly FocusRing Default = new(Color.White, 4f, 5f, 14f, new Color(0f, 0f, 0f, 0.6f));
}
