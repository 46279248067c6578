namespace CityBus.Desktop;

/// <summary>
/// Gives back clicks the window library lost. Each frame it is told how many releases the X server
/// reported (<see cref="XRawButtons"/>) and whether the window library saw one; a release the library
/// has still not seen a frame later (it came with its press inside one poll) is a click of its own.
/// The frame of grace keeps a release that lands between the library's poll and ours from counting twice.
/// </summary>
internal sealed class ClickLatch
{
    private long _reported, _seen;
    private bool _owing;

    /// <summary>Whether this frame gets a click the library did not report.</summary>
    /// <param name="reported">Releases the X server reported since the last frame, while the pointer was over the window.</param>
    /// <param name="libraryReleased">The window library saw the button come up this frame.</param>
    /// <param name="down">The button is down now (then the release is still to come).</param>
    public bool Step(int reported, bool libraryReleased, bool down)
    {
        _reported += reported;
        if (libraryReleased) _seen++;
        // The library can see one we did not count (the pointer had just left): never owe it back.
        if (_seen > _reported) _seen = _reported;
        var owed = _reported > _seen && !down;
        if (owed && _owing)
        {
            _seen++;
            _owing = _reported > _seen;
            return true;
        }
        _owing = owed;
        return false;
    }
}
