/*
 * Phases of play; a live reload restarts the current level only in 1, 2 and 4.
 */
namespace Astrofall.Game;

public enum GameStates
{
    Init = 0,
    WaitForUserStart = 1,
    Active = 2,
    LevelDone = 3,
    WaitForUserEndGame = 4,
    TransitionToNextLevel = 5,
}
