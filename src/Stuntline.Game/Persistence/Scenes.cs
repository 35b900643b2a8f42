namespace Stuntline.Game.Persistence;

/// <summary>Scene identifiers: a scene is loaded by the text of its enumerator.</summary>
public enum Scenes
{
    MySplashScreen = 0,
    MyMainMenu = 1,
    MyLevelSelection = 2,
    MyPlayerSelection = 3,
    MyGamePlay = 4,
    MyGamePlayGT = 5,
    MyGamePlayMega = 6,
    MyGamePlayImpossible = 7,
    MyGamePlayMultiPlayer = 8,
}
