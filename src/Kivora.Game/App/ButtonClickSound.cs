using Kivora.Engine.Core;
using Kivora.Engine.UI;

namespace Kivora.Game.App;

/// <summary>Every button a player clicks answers with the click sound; it sits with the sound manager for the whole process.</summary>
public sealed class ButtonClickSound : Behaviour
{
    private EventSystem _events;

    protected override void Start()
    {
        _events = EventSystem.Current;
        if (_events != null) _events.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        if (_events != null) _events.Clicked -= OnClicked;
    }

    private static void OnClicked(Button button) => SoundCues.Overlapping(SoundCues.ClickSlot);
}
