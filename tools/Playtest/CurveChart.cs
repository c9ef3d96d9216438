/*
 * Turns finished playtest runs into a single picture file. Write paints the title and legend,
 * splits the rows by mode and hands each share to Panel, which draws straight onto the shared
 * canvas; the file is written only after the last panel. Within a panel, grid and band go down
 * before the curves so that the curves stay on top. Y grows downwards, so higher values are
 * subtracted from a plot's bottom edge.
 */
using System.Numerics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;

namespace Ironshift.Playtest;

/// <summary>
/// Draws the difficulty curve from the playtest table: one panel per mode, each with the win rate per mission
/// (top) and the minutes the won runs took (bottom), one line per skill; the grey band marks the time a median
/// player should take (about a minute at the first mission, three to six at the last).
/// </summary>
public static class CurveChart
{
    public const int Width = 1500, Height = 900;
    /// <summary>
    /// The heights stack: the win plot spans y 134 to 384, the time plot 454 to 854, and the
    /// mission caption sits at 888, so little of the 900 pixels is left for growth.
    /// </summary>
    private const int Margin = 60, Top = 90, PanelGap = 50, WinHeight = 250, TimeHeight = 400, Between = 70;
    private const float MaxMinutes = 8f;

    /// <summary>
    /// Indexed by a run's mode number, so the order must match it.
    /// </summary>
    private static readonly string[] Modes = { "DAY", "NIGHT", "SNOW" };
    private static readonly Color Ink = new(0.12f, 0.13f, 0.16f), Grid = new(0.86f, 0.87f, 0.89f), Band = new(0.9f, 0.91f, 0.84f);

    public static Color SkillColor(string skill) => skill switch
    {
        "novice" => new Color(0.93f, 0.5f, 0.15f),
        "median" => new Color(0.15f, 0.42f, 0.85f),
        "expert" => new Color(0.2f, 0.65f, 0.3f),
        _ => new Color(0.5f, 0.5f, 0.5f),
    };

    public static void Write(string path, IReadOnlyList<RunResult> rows, string subtitle)
    {
        var c = new PixelCanvas(Width, Height);
        c.Fill(new Color(1f, 1f, 1f));
        PixelFont.Draw(c, "IRONSHIFT DIFFICULTY CURVE", Margin, 18, 3, Ink);
        PixelFont.Draw(c, subtitle, Margin, 52, 2, new Color(0.35f, 0.36f, 0.4f));
        // Reserves three legend slots of 150 pixels, starting at x 990; a fourth skill would begin
        // at the right margin.
        float lx = Width - Margin - 3 * 150;
        foreach (var s in Skill.Playing)
        {
            c.Rect(lx, 24, 30, 8, SkillColor(s.Name));
            PixelFont.Draw(c, s.Name, lx + 38, 20, 2, Ink);
            lx += 150;
        }
        // Integer division: 1280 / 3 gives panels 426 pixels wide.
        int panelWidth = (Width - 2 * Margin - 2 * PanelGap) / 3;
        for (int mode = 0; mode < 3; mode++)
        {
            float x0 = Margin + mode * (panelWidth + PanelGap);
            Panel(c, rows.Where(r => r.Mode == mode).ToList(), Modes[mode], x0, panelWidth);
        }
        PngFile.Write(path, Width, Height, c.Pixels);
    }

    private static void Panel(PixelCanvas c, List<RunResult> rows, string title, float x0, int width)
    {
        PixelFont.Draw(c, title, x0, Top - 4, 3, Ink);
        float winTop = Top + 44, timeTop = winTop + WinHeight + Between;
        // Levels count from 0 to 9, inset 20 pixels at either side, which puts them about 43
        // pixels apart.
        float X(int level) => x0 + 20 + level * (width - 40) / 9f;

        // Win rate, 0 to 100 %.
        PixelFont.Draw(c, "WIN RATE", x0, winTop - 14 + 0, 1, Ink);
        for (int p = 0; p <= 4; p++)
        {
            float y = winTop + WinHeight - p * WinHeight / 4f;
            c.Rect(x0, y, width, 1, Grid);
            PixelFont.Draw(c, (p * 25) + "%", x0 - 40, y - 3, 1, Ink);
        }
        // Time, 0 to 8 minutes, with the band the median should sit in.
        PixelFont.Draw(c, "MINUTES TO WIN", x0, timeTop - 14, 1, Ink);
        // Four minutes lands halfway up, at y 654; averages above eight are clamped and sit on the
        // top edge.
        float TY(float minutes) => timeTop + TimeHeight - Math.Clamp(minutes, 0f, MaxMinutes) / MaxMinutes * TimeHeight;
        for (int level = 0; level <= 9; level++)
        {
            // About a minute at the first mission, rising to three to six at the last.
            float lo = 0.75f + level * (3f - 0.75f) / 9f, hi = 1.5f + level * (6f - 1.5f) / 9f;
            // Half a level's spacing to each side, so neighbouring steps of the band meet without
            // gaps.
            float xa = X(level) - (width - 40) / 18f, xb = X(level) + (width - 40) / 18f;
            c.Rect(xa, TY(hi), xb - xa, TY(lo) - TY(hi), Band);
        }
        for (int m = 0; m <= (int)MaxMinutes; m++)
        {
            float y = TY(m);
            c.Rect(x0, y, width, 1, Grid);
            PixelFont.Draw(c, m.ToString(), x0 - 16, y - 3, 1, Ink);
        }
        for (int level = 0; level <= 9; level++)
            PixelFont.Draw(c, (level + 1).ToString(), X(level) - PixelFont.Width((level + 1).ToString(), 2) / 2f, timeTop + TimeHeight + 10, 2, Ink);
        PixelFont.Draw(c, "MISSION", x0 + width / 2f - 20, timeTop + TimeHeight + 34, 1, Ink);
        c.Rect(x0, winTop + WinHeight, width, 2, Ink);
        c.Rect(x0, timeTop + TimeHeight, width, 2, Ink);

        int k = 0;
        foreach (var s in Skill.Playing)
        {
            var col = SkillColor(s.Name);
            Vector2? lastWin = null, lastTime = null;
            // Shifts the first three skills by -3, 0 and 3 pixels, so that equal win rates don't
            // hide one another; the time curves are not shifted.
            float nudge = (k++ - 1) * 3f;
            for (int level = 0; level <= 9; level++)
            {
                var runs = rows.Where(r => r.Level == level && r.Skill == s.Name).ToList();
                // No runs at this level breaks both curves, rather than joining across the gap.
                if (runs.Count == 0) { lastWin = lastTime = null; continue; }
                float rate = runs.Count(r => r.Won) / (float)runs.Count;
                var pw = new Vector2(X(level), winTop + WinHeight - rate * WinHeight + nudge);
                if (lastWin is { } a) c.Line(a, pw, 3f, col);
                c.Disc(pw.X, pw.Y, 5f, col);
                lastWin = pw;
                var won = runs.Where(r => r.Won).ToList();
                // With runs but no wins, the 0 % point is still drawn and only the time curve
                // breaks; this also keeps Average from throwing on an empty list.
                if (won.Count == 0) { lastTime = null; continue; }
                float minutes = won.Average(r => r.Seconds) / 60f;
                var pt = new Vector2(X(level), TY(minutes));
                if (lastTime is { } b) c.Line(b, pt, 3f, col);
                c.Disc(pt.X, pt.Y, 5f, col);
                lastTime = pt;
            }
        }
    }
}
