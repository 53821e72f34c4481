// Temporary stand-ins for engine and player pieces that are still on their way; removed when they land.
#pragma warning disable CA1822, IDE0060
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Game.Interact
{
    public sealed class HidePlace : Component;
}

namespace Hush.Game.Player
{
    public sealed class PlayerController : Component
    {
        public Hush.Game.Interact.HidePlace? hidePlace;
        public bool crouch;
        public bool playerMoving;
        public bool canBeCatchen;
        public bool locked;
        public SceneObject? cameraTransform;
    }
}
