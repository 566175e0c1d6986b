namespace Siegeward.Game.Services;

/// <summary>
/// The device's vibration motor. A pattern lists milliseconds alternately off and on, starting with
/// an off time (so [0, 100] buzzes 100 ms at once); the repeat index says where to loop from, −1 for once.
/// A new call replaces whatever is running.
/// </summary>
public interface IVibration
{
    /// <summary>The device's single standard buzz.</summary>
    void Vibrate();

    void Vibrate(long[] pattern, int repeat);

    /// <summary>Stops a running (or repeating) pattern.</summary>
    void Cancel();
}
