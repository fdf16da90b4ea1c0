namespace Tumblers.Platform.Desktop;

/// <summary>
/// One mouse button's presses heard from the device itself, held against what raylib shows: raylib keeps only
/// the button's state at each poll, so a press and its release that both arrive between two polls (a fast click,
/// a touchpad tap, a slow frame) leave no trace there. A press raylib did not show makes the button read held for
/// one poll and released the next. Main thread; allocates nothing.
/// </summary>
/// <remarks>
/// The device's reports and raylib's come over two connections, so either may be a poll behind the other: a
/// press raylib shows is matched to one heard in the same poll or the next, and a press heard while a tap is
/// already showing is the one raylib then shows late, never a second click.
/// </remarks>
internal struct MouseButtonTally
{
    private int _unshownPresses;
    private bool _pressShownAhead;
    private bool _raylibWasDown;
    private bool _showingTap;
    private bool _readHeld;

    /// <summary>The device reported the button going down.</summary>
    public void Pressed()
    {
        if (_pressShownAhead)
        {
            _pressShownAhead = false;
            return;
        }

        _unshownPresses++;
    }

    /// <summary>
    /// Whether the button reads held this poll, given raylib's state of it. Presses heard while
    /// <paramref name="listening"/> is false (the window unfocused, the cursor outside it) are dropped.
    /// </summary>
    public bool Poll(bool raylibDown, bool listening)
    {
        var raylibPressed = raylibDown && !_raylibWasDown;
        _raylibWasDown = raylibDown;
        var tapWasShowing = _showingTap;
        _showingTap = false;
        _pressShownAhead = false;
        var readHeldBefore = _readHeld;
        if (!listening)
        {
            _unshownPresses = 0;
            return _readHeld = raylibDown;
        }

        if (raylibDown)
        {
            if (raylibPressed && !tapWasShowing)
            {
                if (_unshownPresses > 0)
                {
                    _unshownPresses--;
                }
                else
                {
                    _pressShownAhead = true;
                }
            }

            // Further presses while raylib shows the button held run into that one press.
            _unshownPresses = 0;
            return _readHeld = true;
        }

        // A button that read held shows its release for a poll before the next tap shows.
        if (readHeldBefore || _unshownPresses == 0)
        {
            return _readHeld = false;
        }

        _unshownPresses = 0;
        _showingTap = true;
        return _readHeld = true;
    }
}
