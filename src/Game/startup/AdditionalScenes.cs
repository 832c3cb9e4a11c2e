using System.Collections;
using Engine;
using Engine.UI;

/// <summary>In "GlobalUIScene": hands the server's chat colour to the game state and moves on to the login screen.</summary>
public class SetupGlobalUI : Component
{
    public const string LoginScene = "LoginScreen";
    public IServerStatus Status = new ServerSettingsStatus();
    static int openingGeneration = -1;

    /// <summary>
    /// Whether the login screen follows: after the opening of the run, yes; a run that opens this scene on its own
    /// (a developer run with --scene, a test of the shell) stays on it.
    /// </summary>
    public bool MoveOn = openingGeneration == Runtime.Current.Generation;

    /// <summary>Called by the first scene: the run goes through the opening.</summary>
    public static void MarkOpening() => openingGeneration = Runtime.Current.Generation;

    protected override void Start()
    {
        var data = GameData.Instance;
        if (data != null && Status.ChatColor is { } colour) data.chatColor = colour;
        if (MoveOn) SceneManager.LoadScene(LoginScene);
    }
}

/// <summary>
/// Adds scenes to the one it sits in, additively, once that scene is the only one loaded; then removes itself.
/// One scene (or none) loads at a time, each waited for; two or more start together.
/// </summary>
public class LoadAdditionalFunctionalities : Component
{
    public bool BypassSoloSceneRestriction;
    public List<string> AdditionalScenes = new();
    /// <summary>Shows the progress of a single load: fill and alpha follow it.</summary>
    public Sprite? LoadSprite;
    public bool currentSceneLoaded;

    protected override void Start() => StartCoroutine(Run());

    public void onSceneLoad(Scene scene, LoadSceneMode mode) => currentSceneLoaded = true;

    IEnumerator Run()
    {
        if (BypassSoloSceneRestriction)
        {
            Destroy(GameObject);
            yield break;
        }
        var scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += onSceneLoad;
        try
        {
            yield return new WaitUntil(() => scenes.LoadedCount < 2);
            yield return WaitForEndOfFrame.Instance;
            if (AdditionalScenes.Count < 2)
            {
                foreach (string name in AdditionalScenes)
                {
                    currentSceneLoaded = false;
                    var op = scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
                    while (LoadSprite != null && !op.IsDone)
                    {
                        LoadSprite.FillAmount = op.Progress;
                        LoadSprite.Alpha = op.Progress;
                        yield return null;
                    }
                    if (LoadSprite != null) { LoadSprite.FillAmount = 1; LoadSprite.Alpha = 1; }
                    yield return new WaitUntil(() => currentSceneLoaded);
                }
            }
            else
            {
                foreach (string name in AdditionalScenes) scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
                for (int i = 0; i < AdditionalScenes.Count; i++) yield return null;
            }
        }
        finally
        {
            scenes.SceneLoaded -= onSceneLoad;
        }
        Destroy(GameObject);
    }
}

/// <summary>Removes its object after a delay unless a given scene is loaded by then; always removes itself.</summary>
public class DestroyOnMissingScene : Component
{
    public float Delay;
    public string InclusiveSceneName = "";

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(Delay);
        if (!SceneManager.IsSceneLoaded(InclusiveSceneName)) Destroy(GameObject);
        Destroy(this);
    }
}
