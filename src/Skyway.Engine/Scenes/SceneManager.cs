namespace Skyway.Engine.Scenes;

/// <summary>Loads scenes of the build list, at once (switch at the end of the frame) or in the background.</summary>
public static class SceneManager
{
    static GameRuntime Rt => GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running");

    public static Scene? ActiveScene => GameRuntime.Current?.ActiveScene;

    public static void LoadScene(int buildIndex) => Rt.RequestLoad(Rt.Catalog[buildIndex]);

    public static void LoadScene(string name) => Rt.RequestLoad(Rt.Catalog[name]);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Rt.RequestLoadAsync(Rt.Catalog[buildIndex]);

    public static AsyncOperation LoadSceneAsync(string name) => Rt.RequestLoadAsync(Rt.Catalog[name]);
}
