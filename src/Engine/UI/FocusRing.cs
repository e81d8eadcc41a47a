namespace Branchline.Engine;

/// <summary>How a canvas shows the focused control: an outline of <see cref="Width"/> drawn <see cref="Padding"/> outside its box, in reference pixels.</summary>
public readonly record struct FocusRing(Color Color, float Width, float Padding, float CornerRadius)
{
    public static readonly FocusRing Default = new(Color.White, 4f, 5f, 14f);
}
