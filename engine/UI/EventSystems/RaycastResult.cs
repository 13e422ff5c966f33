using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>One hit of a raycaster at a pointer position.</summary>
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public GameObject? GameObject;
    /// <summary>The raycaster that reported the hit.</summary>
    public BaseRaycaster? Module;
    /// <summary>Distance from the camera (or 0 for overlay UI); nearer hits win ties.</summary>
    public float Distance;
    /// <summary>Position in the raycaster's result list when it was added.</summary>
    public float Index;
    /// <summary>Draw order inside its canvas; a higher depth is drawn later, in front.</summary>
    public int Depth;
    /// <summary>Sorting layer value; higher is in front.</summary>
    public int SortingLayer;
    /// <summary>Sorting order; higher is in front.</summary>
    public int SortingOrder;
    /// <summary>World position of the hit.</summary>
    public Vector3 WorldPosition;
    /// <summary>World normal at the hit.</summary>
    public Vector3 WorldNormal;
    /// <summary>Screen position of the pointer, pixels, y up.</summary>
    public Vector2 ScreenPosition;
    /// <summary>Display index (always 0 here).</summary>
    public int DisplayIndex;

    /// <summary>True when something was hit.</summary>
    public readonly bool IsValid => GameObject != null && Module != null;

    public override readonly string ToString() => IsValid ? $"hit {GameObject!.Name} by {Module!.GetType().Name} (depth {Depth}, order {SortingOrder}, distance {Distance})" : "no hit";
}
