namespace Tenvo.FurnitureEditor;

/// <summary>
/// Lets a repeated message through at most once an interval: a drag step or a spot test runs
/// every frame, and saying the same thing sixty times a second says nothing.
/// </summary>
internal sealed class Throttle(float intervalSeconds)
{
    private float lastPassed = float.NegativeInfinity;

    /// <summary>How often it was asked, let through or not.</summary>
    public int Attempts { get; private set; }

    /// <summary>True, and the interval starts again, when the last message let through is at least the interval old.</summary>
    public bool TryPass(float now)
    {
        Attempts++;
        if (now - lastPassed < intervalSeconds)
        {
            return false;
        }

        lastPassed = now;
        return true;
    }
}
