using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The one component through which the parts of a scene find each other: the outcome
/// slots of a run, the track graph and the train on it, the player's progress in the
/// settings store, and scene navigation by build index.
/// </summary>
public class GameManager : Component
{
    /// <summary>An outcome callback: no argument, no result. A slot holds at most one.</summary>
    public delegate void GameTrigger();

    public const int MainSceneIndex = 0;
    public const int LevelSceneIndex = 1;
    public const int MarketSceneIndex = 2;
    public const int GameSceneIndex = 3;

    /// <summary>Accident.</summary>
    public GameTrigger? gameover;

    /// <summary>Bad stop: the train overran the end of the line.</summary>
    public GameTrigger? gameover2;

    /// <summary>Level complete: the train stands at the end of the line.</summary>
    public GameTrigger? gamecomplete;

    /// <summary>The train of the scene; set by the train at scene start.</summary>
    public TrainController? trainController;

    /// <summary>At scene start the root of the track graph; during a run the segment the train is on.</summary>
    public PathData? track;

    /// <summary>Curves the proximity query tests before the track graph.</summary>
    public List<PathData> avoidpath = [];

    public List<Texture> enginepic = [];

    public List<Texture> bogypic = [];

    public Material? enginemat;

    public Material? bogyMat;

    /// <summary>The coin label; may be absent.</summary>
    public UiText? coincount;

    /// <summary>A one-shot latch for starting a level from the level cards.</summary>
    public bool islevelselecteable = true;

    /// <summary>
    /// The single instance of the runtime running now (see <see cref="Runtime.Current"/>). It may
    /// be a removed manager until its scene unloads; callers test <see cref="Component.Alive"/>.
    /// </summary>
    public static GameManager? SharedManager() => Runtime.Current is { } runtime ? SharedManager(runtime) : null;

    /// <summary>The single instance of <paramref name="runtime"/>'s scene, as <see cref="SharedManager()"/>.</summary>
    public static GameManager? SharedManager(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.TryGet<GameManager>(out var manager) ? manager : null;
    }

    protected override void OnCreate()
    {
        // The newest manager of the scene is the instance: an earlier one is replaced without a test.
        Runtime.Services.Set(this);
        if (Scene.Find(TrackGraph.RootNodeName) is { } gamePath && TrackGraph.Load(gamePath) is { } root)
            track = root;
    }

    protected override void OnStart() => Runtime.Graphics.Quality = Settings.GetInt(ProgressKeys.Graphics, 0);

    protected override void OnFrame()
    {
        if (coincount is { Alive: true })
        {
            // Written every frame, so formatted on the stack: the text only changes when the balance does.
            var digits = new TextBuffer(stackalloc char[12]);
            digits.Append(Settings.GetInt(ProgressKeys.Coins, 0));
            coincount.SetText(digits.Text);
        }
        Runtime.TargetFrameRate = 60;
    }

    // ---- outcomes ----------------------------------------------------------------

    public void GameOver() => gameover?.Invoke();

    public void GameOver2() => gameover2?.Invoke();

    public void GameComplete() => gamecomplete?.Invoke();

    // ---- scene navigation --------------------------------------------------------

    public void LoadMainScene()
    {
        trainController = null;
        Runtime.LoadScene(MainSceneIndex);
    }

    public void LoadLevelScene() => Runtime.LoadScene(LevelSceneIndex);

    public void LoadMarketScene()
    {
        trainController = null;
        Runtime.LoadScene(MarketSceneIndex);
    }

    public void LoadGameScene() => Runtime.LoadScene(GameSceneIndex);

    // ---- progress ----------------------------------------------------------------

    public int GetCurrentLevel() => Settings.GetInt(ProgressKeys.CurrentLevel, 1);

    public void SetCurrentLevel(int level)
    {
        Settings.SetInt(ProgressKeys.CurrentLevel, level);
        if (GetMaxLevel() < level)
            SetMaxLevel(level);
    }

    public int GetMaxLevel() => Settings.GetInt(ProgressKeys.MaxLevel, 1);

    public void SetMaxLevel(int level) => Settings.SetInt(ProgressKeys.MaxLevel, level);

    public int GetCurrentMoney() => Settings.GetInt(ProgressKeys.CurrentMoney, 250);

    public void SetCurrentMoney(int money) => Settings.SetInt(ProgressKeys.CurrentMoney, money);

    public int GetCurrentSkin() => Settings.GetInt(ProgressKeys.CurrentSkin, 0);

    public void SetCurrentSkin(int skin) => Settings.SetInt(ProgressKeys.CurrentSkin, skin);

    public bool GetPurchasedSkin(int skin) => OwnedLiveries.IsOwned(Settings, skin);

    public void SetPurchasedSkin(int skin, bool bought) => OwnedLiveries.Set(Settings, skin, bought);

    // ---- livery textures ---------------------------------------------------------

    /// <summary>Puts livery <paramref name="c"/>'s textures on the engine's and the wagons' shared materials.</summary>
    public void ChangeBogyColor(int c)
    {
        if (enginepic.Count == 0 || bogypic.Count == 0)
            return;
        if (enginemat is not null)
            enginemat.MainTexture = enginepic[Wrap(c, enginepic.Count)];
        if (bogyMat is not null)
            bogyMat.MainTexture = bogypic[Wrap(c, bogypic.Count)];
    }

    /// <summary>A non-negative index into a list of <paramref name="count"/>, for negative indexes too.</summary>
    private static int Wrap(int index, int count) => ((index % count) + count) % count;

    // ---- track graph -------------------------------------------------------------

    /// <summary>A new segment for the first curve in <paramref name="objarr"/> whose node is named exactly <paramref name="name"/>.</summary>
    public static PathData? FindPath(IReadOnlyList<PathCurve> objarr, string name) => TrackGraph.FindPath(objarr, name);

    /// <summary>True when <paramref name="tra"/> stands closer than <paramref name="distance"/> to an avoid curve or to any curve of the graph.</summary>
    public bool IsCloserToTrack(Node tra, float distance)
    {
        ArgumentNullException.ThrowIfNull(tra);
        var position = tra.Position;
        foreach (var avoid in avoidpath)
        {
            if (avoid?.pathCurve is { } curve && curve.IsCloser(position, distance))
                return true;
        }
        return IsCloserToTrack(tra, track, distance);
    }

    /// <summary>True when <paramref name="tra"/> stands closer than <paramref name="distance"/> to the curve of <paramref name="path"/> or of any segment below it.</summary>
    public bool IsCloserToTrack(Node tra, PathData? path, float distance)
    {
        ArgumentNullException.ThrowIfNull(tra);
        return TrackGraph.IsCloser(tra.Position, path, distance);
    }
}
