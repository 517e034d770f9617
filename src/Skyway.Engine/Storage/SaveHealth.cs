namespace Skyway.Engine.Storage;

/// <summary>Why the save is not being written, since when, and how many values wait to be.</summary>
/// <param name="Reason">a short sentence for the player ("The disk is full")</param>
/// <param name="Detail">what the system said, for the log</param>
/// <param name="Since">the game's local time of the first value not saved</param>
public sealed record SaveTrouble(string Reason, string Detail, DateTime Since, int Unsaved);

/// <summary>A save that can fail to write: the game watches it, retries it and folds it up at quiet moments.</summary>
public interface ISaveHealth
{
    /// <summary>Null while every value is on disk.</summary>
    SaveTrouble? Trouble { get; }

    /// <summary>Tries to write what is waiting now; true when nothing is left unsaved.</summary>
    bool TryAgain();

    /// <summary>A quiet moment (a scene change, quitting): retries what waits and folds the write-ahead log into the file.</summary>
    void Checkpoint();
}
