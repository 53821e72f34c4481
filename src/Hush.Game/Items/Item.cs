using Hush.Engine.Audio;
using Hush.Engine.Core;

namespace Hush.Game.Items;

/// <summary>An object the player can take: a key, a hammer, anything a lock or a door asks for.</summary>
public sealed class Item : Component
{
    public int itemID;
    public string itemName = "";
    public SoundClip? pickupSound;
}
