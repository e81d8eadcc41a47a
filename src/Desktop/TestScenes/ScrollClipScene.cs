using System.Numerics;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// A scroll's viewport, 400x300 at (440, 160) on the reference screen, over three coloured
/// blocks: red wholly inside it, green running out past its bottom edge, blue beside it to
/// the right. The window test checks only what lies inside the viewport is drawn.
/// </summary>
public static class ScrollClipScene
{
    public const string Name = "scroll-clip";

    public static readonly Rect View = new(440, 160, 400, 300);

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraNode = scene.CreateNode("Camera");
        cameraNode.Add<Camera>().Background = Engine.Color.FromHex(0x22303C);
        cameraNode.LocalPosition = new Vector3(0, 2, -10);

        var canvas = scene.CreateNode("Canvas").Add<Canvas>().Node;
        var view = Block(canvas, "View", View.Position, View.Size, null);
        view.Add<UiScroll>();
        Block(view, "Red", Vector2.Zero, new Vector2(400, 200), Engine.Color.FromHex(0xD64545));
        Block(view, "Green", new Vector2(0, 200), new Vector2(400, 300), Engine.Color.FromHex(0x3FAE5A));
        Block(view, "Blue", new Vector2(500, 0), new Vector2(400, 200), Engine.Color.FromHex(0x3D7DD8));
    }

    private static Node Block(Node parent, string name, Vector2 at, Vector2 size, Engine.Color? colour)
    {
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(UiAnchor.TopLeft, at, size);
        if (colour is { } c)
            node.Add<UiImage>().Color = c;
        return node;
    }
}
