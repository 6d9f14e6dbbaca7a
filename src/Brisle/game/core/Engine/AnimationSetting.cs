/*
 * Names the three animation choices: slow, fast or switched off.
 */
namespace Brisle.Board.Engine;

public enum AnimationSetting
{
    Slow = 0,
    Fast = 1,
    Off = 2,
}
