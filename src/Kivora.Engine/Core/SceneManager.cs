using System.Diagnostics;

namespace Kivora.Engine.Core;

/// <summary>
/// The scene list in build order, each scene made by a builder that creates its objects.
/// A load asked for during a frame takes effect after that frame; objects marked to survive loads stay.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<(string Name, Action<Scene> Build)> _buildList = new();
    private int _pendingIndex = -1;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene ActiveScene { get; internal set; }

    /// <summary>The scene that holds objects marked to survive loads.</summary>
    internal Scene PersistentScene { get; } = new("DontDestroyOnLoad", -1);

    public int SceneCountInBuildSettings => _buildList.Count;

    /// <summary>Fires after a load finished: every creation step ran, no start step yet.</summary>
    public event Action<Scene> SceneLoaded;

    public void AddScene(string name, Action<Scene> build) => _buildList.Add((name, build));

    public bool IsLoadPending => _pendingIndex >= 0;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex].Name : null;

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error("scene '" + name + "' is not in the build list");
            return;
        }
        _pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error("no scene at build index " + buildIndex);
            return;
        }
        _pendingIndex = buildIndex;
    }

    /// <summary>Runs at the end of a frame (or at once before the first frame).</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        LoadNow(index);
    }

    internal void LoadNow(int index)
    {
        var sections = _engine.Sections;
        long from = Stopwatch.GetTimestamp();
        var old = ActiveScene;
        if (old != null)
        {
            // Move survivors aside first, then tear the rest down.
            for (int i = old.Roots.Count - 1; i >= 0; i--)
            {
                var root = old.Roots[i];
                if (root.SurvivesLoads)
                {
                    old.Roots.RemoveAt(i);
                    PersistentScene.Roots.Add(root);
                    root.Transform.SetSceneRecursive(PersistentScene);
                }
            }
            _engine.DestroySceneNow(old);
        }
        long tornDown = Stopwatch.GetTimestamp();
        sections.Teardown += tornDown - from;

        var scene = new Scene(_buildList[index].Name, index);
        ActiveScene = scene;
        _engine.BeginSceneBuild();
        try
        {
            _buildList[index].Build(scene);
        }
        catch (Exception e)
        {
            _engine.ReportException("building scene '" + scene.Name + "'", e);
        }
        finally
        {
            _engine.EndSceneBuild();
        }
        _engine.Physics.OnSceneLoaded();
        long loaded = Stopwatch.GetTimestamp();
        sections.Build += loaded - tornDown;
        SceneLoaded?.Invoke(scene);
        sections.LoadedHandlers += Stopwatch.GetTimestamp() - loaded;
    }
}
