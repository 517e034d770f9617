namespace Skyway.Engine.Scenes;

/// <summary>The start of an object kept for the whole app run, of which there is only ever one.</summary>
public static class SoleInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance and keeps its object across scene loads; if another live
    /// instance is already there (the scene that made it was loaded again), destroys self's object instead.
    /// </summary>
    public static void Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance != null && instance != self && !instance.IsDestroyed)
        {
            GameObject.Destroy(self.GameObject);
            return;
        }
        instance = self;
        GameObject.DontDestroyOnLoad(self.GameObject);
    }
}
