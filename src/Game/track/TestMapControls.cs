using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The test map's operations as a control calls them, without an argument: each works on
/// the generator's whole graph, from <see cref="MapGenerator.mainPathData"/> down.
/// </summary>
public class TestMapControls : Component
{
    public MapGenerator? map;

    public void GeneratePathData() => map?.GeneratePathData();

    public void GeneratePath() => FromRoot(map => map.GeneratePath);

    public void GenerateMap() => map?.GenerateMap();

    public void PlaceStation() => FromRoot(map => map.PlaceStation);

    public void PlaceElectricLine() => FromRoot(map => map.PlaceElectricLine);

    public void PlaceLight() => FromRoot(map => map.PlaceLight);

    private void FromRoot(Func<MapGenerator, Action<PathData>> operation)
    {
        if (map is not { Alive: true } generator)
            return;
        if (generator.mainPathData is not { } root)
        {
            Log.Error("TestMapControls: the generator has no track graph yet");
            return;
        }
        operation(generator)(root);
    }
}
