using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Gameplay;

namespace Stuntline.Content.Gameplay;

/// <summary>A race's grid filled with more cars than the level brings, for measuring and testing a crowded track.</summary>
public static class CrowdedGrid
{
    /// <summary>
    /// Fills the race's grid up to <paramref name="cars"/> cars, the player's among them, before its
    /// start places them: the level's rivals over again, three abreast in rows behind its own slots.
    /// Call it once the race scene is loaded and before its start runs. Fewer cars than the level's
    /// own field leave the grid as it is.
    /// </summary>
    public static void Fill(HeadlessHost host, TrackGeometry track, int cars)
    {
        var start = host.Scenes.FindFirst<StartAnimation>() ?? throw new InvalidOperationException("the race has no start");
        int own = start.aiTemplates.Length;
        if (own == 0 || cars - 1 <= own) return;
        float from = TrackBuilder.GridSlot(track.Level, own - 1).Distance;
        var templates = new ObjectTemplate?[cars - 1];
        var slots = new Transform?[cars - 1];
        Array.Copy(start.aiTemplates, templates, own);
        Array.Copy(start.aiSpawnPoints, slots, own);
        var grid = host.Scenes.ActiveScene.CreateObject("Crowded Grid");
        for (int i = own; i < templates.Length; i++)
        {
            int extra = i - own;
            var frame = track.FrameAt(from + TrackBuilder.GridSpacing * (extra / 3 + 1));
            var slot = host.Scenes.ActiveScene.CreateObject($"Crowded Slot {i + 1}", grid.Transform);
            slot.Transform.SetPositionAndRotation(frame.PointAt((extra % 3 - 1) * 3.4f, track.Level.Spawn.Height), frame.Rotation);
            slots[i] = slot.Transform;
            templates[i] = start.aiTemplates[extra % own];
        }
        start.aiTemplates = templates;
        start.aiSpawnPoints = slots;
    }
}
