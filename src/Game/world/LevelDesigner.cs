namespace Branchline.Game;

public class LevelDesigner
{
    public static List<ILevelBlock>? lb;
}
