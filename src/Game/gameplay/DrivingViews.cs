using System.Numerics;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Gameplay;

/// <summary>
/// The driving camera's chase views framed by the size of the machine they follow. The chase was
/// set for the transport truck and the high chase (the overview of a building or of the bucket's
/// work) for the excavator; any other machine is followed from nearer or farther so that it fills
/// about as much of the screen, which brings the camera in behind the small skid steer and, in the
/// high view of the destruction levels, behind the chosen loader.
/// </summary>
public static class DrivingViews
{
    /// <summary>Width, height and length of the transport truck, mirrors and exhaust stack included.</summary>
    public static readonly Vector3 TransportTruckSize = new(3f, 3.12f, 7.21f);

    /// <summary>Width, height and length of the excavator as it starts, arm raised.</summary>
    public static readonly Vector3 ExcavatorSize = new(3.29f, 5.02f, 8.42f);

    /// <summary>Gives the camera's chase and high chase the machine sizes they were set for.</summary>
    public static FollowCamera FrameBySize(FollowCamera camera)
    {
        for (int i = 0; i < camera.Views.Count; i++)
        {
            var view = camera.Views[i];
            camera.Views[i] = view.Name switch
            {
                StartingCameraView.HighView => view with { FramedSize = ExcavatorSize },
                "chase" => view with { FramedSize = TransportTruckSize },
                _ => view,
            };
        }

        return camera;
    }
}
