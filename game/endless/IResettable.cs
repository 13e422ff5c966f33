/// <summary>
/// A level object that moves during play (an aeroplane, a car) and must look as it first did when its endless
/// chunk is taken from the pool again.
/// </summary>
public interface IResettable
{
    /// <summary>Remembers the current state as the initial one.</summary>
    void CaptureInitialState();

    /// <summary>Returns to the remembered state.</summary>
    void ResetToInitialState();
}
