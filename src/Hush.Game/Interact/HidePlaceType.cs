namespace Hush.Game.Interact;

/// <summary>How a hunter searches a hiding place: it pulls the player out of a bed and throws a chest open.</summary>
public enum HidePlaceType
{
    bed = 0,
    chest = 1,
}
