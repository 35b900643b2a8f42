namespace Stuntline.Game.Persistence;

/// <summary>Tags that level scenes put on trigger volumes and obstacles; compared exactly.</summary>
public static class Tags
{
    public const string playerTag = "Player";
    public const string spiralExitTag = "SpiralExit";
    public const string spiralEnterTag = "SpiralEnter";
    public const string finishTag = "Finish";
    public const string deadZoneTag = "DeadZone";
    public const string boosterTag = "Booster";
    public const string checkPointTag = "CheckPoint";
    public const string nitroTag = "Nitro";
    public const string hurdleTag = "Hurdle";
}
