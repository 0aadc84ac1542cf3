using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Options;

/// <summary>
/// Rebinding: pressing a key cap waits for the next key (or, on the pad column, the next pad
/// button) and binds it there. While it waits the menu focus holds still and the game's own keys
/// (pause, mute) do nothing; Escape or a pointer press gives up.
/// </summary>
public sealed partial class OptionsMenu
{
    private int _captureRow = -1;
    private int _captureSlot;
    private bool _capturePad;
    private int _captureFrame;

    private bool Capturing => _captureRow >= 0;

    private bool IsCapturing(int row, int slot, bool pad) => _captureRow == row && _captureSlot == slot && _capturePad == pad;

    private void StartCapture(int row, int slot, bool pad)
    {
        _captureRow = row;
        _captureSlot = slot;
        _capturePad = pad;
        _captureFrame = Time.FrameCount;
        Engine.Ui.Navigation.KeysTaken = true;
        string what = _settings.Actions[row].Label;
        _status.text = pad ? $"Press a pad button for {what} (Esc: keep it)" : $"Press a key for {what} (Esc: keep it)";
        Refresh();
    }

    private void EndCapture()
    {
        if (!Capturing)
        {
            return;
        }
        _captureRow = -1;
        Engine.Ui.Navigation.KeysTaken = false;
        Refresh();
    }

    /// <summary>Once a frame while waiting: the first key or pad button that goes down after the press on the cap.</summary>
    private void ReadCapture()
    {
        // The press that picked the cap (Enter, a pad's A, a click) is not the new binding.
        if (Time.FrameCount == _captureFrame)
        {
            return;
        }
        var action = _settings.Actions[_captureRow];
        if (Input.GetKeyDown(Key.Escape) || Input.PointerEvents.Length > 0)
        {
            _status.text = action.Label + " is unchanged";
            EndCapture();
            return;
        }
        string message;
        if (_capturePad)
        {
            if (!Input.TryGetGamepadButtonDown(out var button))
            {
                return;
            }
            _settings.BindPad(action, _captureSlot, button, out message);
        }
        else
        {
            if (!Input.TryGetKeyDown(out var key))
            {
                return;
            }
            _settings.BindKey(action, _captureSlot, key, out message);
        }
        _status.text = message;
        EndCapture();
    }
}
