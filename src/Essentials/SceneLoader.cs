using Engine;

namespace Essentials;

/// <summary>Loads one scene by name, for a control to call.</summary>
public sealed class SceneLoader : Component
{
    public string m_name = "";

    public void LoadScene()
    {
        if (!string.IsNullOrEmpty(m_name)) SceneManager.LoadScene(m_name);
    }
}

/// <summary>Asks the app to quit, or takes the request back.</summary>
public sealed class ApplicationQuitter : Component
{
    public void Quit() => Runtime.Current.Quit();
    public void CancelQuit() => Runtime.Current.CancelQuit();
}
