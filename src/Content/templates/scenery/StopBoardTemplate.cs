using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The boards of the stopping zone at the final station, on a post beside the line and
/// facing the train running in (along −Z). The stop board, where the zone begins, is a
/// square in white and green with a bar across it; the limit board, where a stop turns
/// bad, is a red disc with a white bar. Their faces glow a little so that they read from
/// the cab at a distance. They carry no collider: the train passes them untouched.
/// </summary>
public static class StopBoardTemplate
{
    public const string BoardName = "Stop board";
    public const string LimitName = "Limit board";

    /// <summary>The height of the boards' centres above the ground.</summary>
    public const float FaceHeight = 3.1f;

    private static readonly Color s_post = Color.FromHex(0x3A3F46);

    public static Node Build() => Board(BoardName, square: true, Color.FromHex(0x1E9E4A));

    public static Node Limit() => Board(LimitName, square: false, Color.FromHex(0xD62A1E));

    private static Node Board(string name, bool square, Color face)
    {
        var root = new Node(name) { IsStatic = true };
        var post = new MeshCombiner()
            .Add(Shapes.Box(0.16f, FaceHeight, 0.16f), new Vector3(0, FaceHeight / 2, 0.05f), tint: s_post)
            .Add(Shapes.Box(0.5f, 0.16f, 0.5f), new Vector3(0, 0.08f, 0.05f), tint: s_post);
        Scenery.Piece(root, "Post", post.Build($"{name} post"), new Material($"{name} post", Color.White));

        var sign = new MeshCombiner();
        var edgeOn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2);
        if (square)
        {
            sign.Add(Shapes.Box(1.3f, 1.3f, 0.06f), new Vector3(0, FaceHeight, -0.04f), tint: Color.FromHex(0xF4F2EC));
            sign.Add(Shapes.Box(1.1f, 1.1f, 0.02f), new Vector3(0, FaceHeight, -0.08f), tint: face);
            sign.Add(Shapes.Box(0.8f, 0.22f, 0.02f), new Vector3(0, FaceHeight, -0.1f), tint: Color.FromHex(0xF4F2EC));
        }
        else
        {
            sign.Add(Shapes.Cylinder(0.65f, 0.06f, 28), new Vector3(0, FaceHeight, -0.04f), edgeOn, tint: Color.FromHex(0xF4F2EC));
            sign.Add(Shapes.Cylinder(0.56f, 0.02f, 28), new Vector3(0, FaceHeight, -0.08f), edgeOn, tint: face);
            sign.Add(Shapes.Box(0.72f, 0.2f, 0.02f), new Vector3(0, FaceHeight, -0.1f), tint: Color.FromHex(0xF4F2EC));
        }
        Scenery.Piece(root, "Face", sign.Build($"{name} face"), new Material($"{name} face", Color.White) { Shading = ShadingModel.Unlit }, castShadows: false);
        return root;
    }
}
