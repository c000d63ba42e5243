namespace Tandrel.Runtime;

/// <summary>Scene changes asked for by gameplay, on the current runtime.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameRuntime.Current.scenes.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => GameRuntime.Current.scenes.LoadSceneAsync(name);
    public static Scene? GetActiveScene() => GameRuntime.Current.scenes.active;
}
