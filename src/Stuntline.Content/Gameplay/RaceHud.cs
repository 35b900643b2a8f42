using System.Globalization;
using System.Numerics;
using System.Text;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The race's part of the HUD: the player's position ("2 / 5") and, on a circuit, the lap ("2 / 3"),
/// under the level box; and once the player is over the line, the whole field in finishing order.
/// </summary>
public static class RaceHud
{
    public static RaceHudDisplay Build(GameplayUi.Built ui, RaceStandings standings, TrackGeometry track)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(standings);
        ArgumentNullException.ThrowIfNull(track);
        // Inside the HUD, so the pause and result panels still draw over it.
        var hud = ui.Records.pauseBtn!.Transform.Parent!.GameObject;

        var position = Box(hud, "Position Box", "POSITION", new Vector2(40, -170), out var positionText);
        UiText? lapText = null;
        GameObject? lap = track.IsCircuit ? Box(hud, "Lap Box", "LAP", new Vector2(40, -300), out lapText) : null;
        // On the grid too, before the car is handed over and counts its own laps.
        if (lapText != null) lapText.Text = string.Create(CultureInfo.InvariantCulture, $"1 / {track.Laps}");

        // At the finish the field takes the place of the position and lap boxes, under the level box:
        // lower down it stood over the lap box and over the car on the podium.
        var table = hud.CreatePanel("Race Standings", GameplayUi.PanelColor, 18);
        int cars = track.Level.Rivals.Count + 1;
        float height = 76f + 44f * cars;
        table.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(460, height), new Vector2(40, -170));
        var title = table.GameObject.CreateText("Standings Title", "RESULT", 30, GameplayUi.Gold, new Vector2(420, 44));
        title.Bold = true;
        title.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(420, 44), new Vector2(0, -14));
        var rows = table.GameObject.CreateText("Standings Rows", "", 28, Color.White, new Vector2(420, height - 70));
        rows.Alignment = TextAlignment.UpperLeft;
        rows.Wrap = false;
        rows.LineSpacing = 1.55f;
        rows.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(420, height - 70), new Vector2(0, 14));
        table.RaycastTarget = false;
        table.GameObject.SetActive(false);

        var display = hud.AddComponent<RaceHudDisplay>();
        display.Standings = standings;
        display.PositionText = positionText;
        display.LapText = lapText;
        display.Table = table.GameObject;
        display.Rows = rows;
        display.Boxes = lap == null ? [position] : [position, lap];
        return display;
    }

    private static GameObject Box(GameObject hud, string name, string caption, Vector2 at, out UiText value)
    {
        var box = hud.CreatePanel(name, GameplayUi.PanelColor, 18);
        box.RaycastTarget = false;
        box.GameObject.Ui().Set(new Vector2(0, 1), new Vector2(260, 110), at);
        var small = box.GameObject.CreateText(name + " Caption", caption, 26, new Color(0.7f, 0.74f, 0.82f), new Vector2(240, 36));
        small.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(240, 36), new Vector2(0, 28));
        value = box.GameObject.CreateText(name + " Value", "", 50, Color.White, new Vector2(240, 64));
        value.Bold = true;
        value.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(240, 64), new Vector2(0, -18));
        return box.GameObject;
    }

    /// <summary>"1:04.37": minutes, seconds and hundredths of a race time.</summary>
    public static string RaceTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0d, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}.{t.Milliseconds / 10:00}");
    }

    /// <summary>One line per car, in race order: place, name, and the time of those over the line (the distance still to go of the others).</summary>
    public static string Table(RaceStandings standings)
    {
        ArgumentNullException.ThrowIfNull(standings);
        var sb = new StringBuilder();
        var ranked = standings.Ranked();
        for (int i = 0; i < ranked.Count; i++)
        {
            var racer = ranked[i];
            // A car still out when the player is home stopped with the race; its gap is the road it had left.
            string time = standings.RaceTime(racer) is { } t ? RaceTime(t)
                : string.Create(CultureInfo.InvariantCulture, $"+{MathF.Max(0f, racer.RaceLength - racer.RaceDistance):0} m");
            sb.Append(CultureInfo.InvariantCulture, $"{i + 1}.  {racer.RacerName,-14} {time}");
            if (i + 1 < ranked.Count) sb.Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>Writes the player's position and lap every frame, and the standings once, as the player finishes.</summary>
public sealed class RaceHudDisplay : Component
{
    public RaceStandings? Standings { get; set; }
    public UiText? PositionText { get; set; }
    public UiText? LapText { get; set; }
    public GameObject? Table { get; set; }
    public UiText? Rows { get; set; }
    /// <summary>The position and lap boxes, which give way to the standings at the finish.</summary>
    public GameObject[] Boxes { get; set; } = [];

    private int shownPosition = -1, shownCars = -1, shownLap = -1;

    // "n / total" for every n up to the total, made when the total is first shown: places swap all
    // through a crowded race, and each change would otherwise build a new string.
    private readonly FractionLabels positionLabels = new(), lapLabels = new();

    private sealed class FractionLabels
    {
        private string[] labels = [];

        public string Of(int value, int total)
        {
            if (value < 0 || value > total) return string.Create(CultureInfo.InvariantCulture, $"{value} / {total}");
            if (labels.Length != total + 1)
            {
                labels = new string[total + 1];
                for (int n = 0; n <= total; n++) labels[n] = string.Create(CultureInfo.InvariantCulture, $"{n} / {total}");
            }
            return labels[value];
        }
    }

    protected override void OnUpdate()
    {
        if (Standings == null || !Exists(Standings)) return;
        var player = Standings.Player;
        // Until the start hands the player's car over it is not in the standings yet: it waits at the back.
        int cars = Standings.Racers.Count + (player == null ? 1 : 0);
        int position = player == null ? cars : Standings.PositionOf(player);
        if (PositionText != null && (position != shownPosition || cars != shownCars))
        {
            PositionText.Text = positionLabels.Of(position, cars);
            shownPosition = position;
            shownCars = cars;
        }
        int lap = player?.Lap ?? 1;
        if (LapText != null && lap != shownLap && player != null)
        {
            LapText.Text = lapLabels.Of(lap, player.Laps);
            shownLap = lap;
        }
        // The field as it stood when the player crossed the line: the race is over for everyone then.
        if (player is { Finished: true } && Table != null && Rows != null && !Table.ActiveSelf)
        {
            Rows.Text = RaceHud.Table(Standings);
            foreach (var box in Boxes)
                if (GameObject.Exists(box)) box.SetActive(false);
            Table.SetActive(true);
        }
    }
}
