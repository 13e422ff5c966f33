namespace Quavex.HyperCasual;

/// <summary>The game's own save owner, reset together with the service envelope by the developer resets.</summary>
public interface IGameSaveData
{
    /// <summary>Deletes the game's own files and flags; the application is restarted afterwards.</summary>
    void Reset();
}
