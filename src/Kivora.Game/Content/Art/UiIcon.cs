/*
 * Selects what UiIconPainter.Draw paints; a member without a case there comes out as the ad badge.
 */
namespace Kivora.Game.Content.Art;

public enum UiIcon
{
    Play,
    Retry,
    Home,
    Music,
    MusicOff,
    Vibrate,
    VibrateOff,
    Star,
    Lock,
    Check,
    Back,
    Close,
    Trophy,
    Settings,
    Share,
    Ad,
}
