namespace Skyway.Engine.Platform;

public interface IQuitter
{
    /// <summary>Asks the host to close the game after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}

/// <summary>Only raises a flag: the host's loop reads it and shuts down in order.</summary>
public sealed class SystemQuitter : IQuitter
{
    volatile bool requested;

    public bool QuitRequested => requested;

    public void Quit() => requested = true;
}

public sealed class ScriptedQuitter : IQuitter
{
    public int QuitCount { get; private set; }

    public bool QuitRequested => QuitCount > 0;

    public void Quit() => QuitCount++;
}
