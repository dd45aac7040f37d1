using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// The player's steering. For now it only starts the car: the first press of the race sets
/// the car's <see cref="PathFollower.isStart"/>. The drag steering builds on these fields.
/// </summary>
public sealed class Player : Component
{
    public float releaseHardness = 2f;
    public float dragControl = 1f;
    public float leftRightRotation = 9f;
    public PathFollower _movements;
    public bool permitControl = true;
    public float finishDeviation;
    public float currentMouseX;
    public float LastMouseX;
    public float difference;
    public float targetDeviation;
    public bool touched;
    public float catchUpSpeed;
    public float targetRotation;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && _movements.IsAlive()) _movements.isStart = true;
    }
}
