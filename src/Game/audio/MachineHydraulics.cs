using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Audio;

/// <summary>
/// A crane's or excavator's hydraulics: the pump and relief valve of that machine alone, heard from
/// the machine (a crane's from its trolley, so that it swings across the ears as the jib slews).
/// </summary>
public static class MachineHydraulics
{
    /// <summary>Puts the machine's hydraulics on <paramref name="at"/>, watching <paramref name="parts"/> worked by <paramref name="control"/>.</summary>
    public static HydraulicWhine Add(SceneObject at, IHydraulicControl? control, params SceneObject[] parts) =>
        at.Scene.Create("Hydraulics", at).Add<HydraulicWhine>(w =>
        {
            w.Clip = GameSounds.HydraulicClip;
            w.ReliefClip = GameSounds.ReliefValveClip;
            w.Placed = true;
            w.Parts.AddRange(parts);
            if (control is not null)
            {
                w.Controls.Add(control);
            }
        });
}
