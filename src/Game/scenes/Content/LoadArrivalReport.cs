using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Designer wiring on the transport truck's bed: once the crane's load has come to rest on the bed,
/// reports the current objective (loading the truck) done, once.
/// </summary>
public sealed class LoadArrivalReport : Component
{
    public PickUp_Object? Bed { get; set; }

    public bool Reported { get; private set; }

    protected override void OnFrame()
    {
        if (Reported || Bed is not { triggered: true })
        {
            return;
        }

        Reported = true;
        GameManager.Instance.TaskComplete();
    }
}
