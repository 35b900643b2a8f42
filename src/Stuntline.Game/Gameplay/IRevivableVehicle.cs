namespace Stuntline.Game.Gameplay;

/// <summary>
/// A component of the player's vehicle that clears its run state when the vehicle is put back after
/// a crash (the vehicle manager implements it).
/// </summary>
public interface IRevivableVehicle
{
    void ResetValues();
}
