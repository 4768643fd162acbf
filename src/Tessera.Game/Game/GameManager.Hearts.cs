using System.Globalization;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Hearts (the battery cells): a count up to <see cref="maxHearts"/> kept only in the stored
/// settings. One comes back every <see cref="heartCooldown"/> seconds of the device's local clock,
/// counted from the stored time, also while the game is closed.
/// </summary>
public partial class GameManager
{
    /// <summary>Stored key of the hearts as last stored (not counting hearts regained since).</summary>
    public const string heartsKey = "__hearts";

    /// <summary>Stored key of the time, in decimal ticks of the local clock, from which the next heart counts.</summary>
    public const string lastHeartKey = "__hearts_time";

    /// <summary>Most hearts a player can hold.</summary>
    public int maxHearts = 5;

    /// <summary>Whole seconds of the device's clock to regain one heart.</summary>
    public int heartCooldown = 30;

    /// <summary>Opened when a play cannot start for want of hearts; closed by every fill.</summary>
    public Panel? heartsPanel;

    /// <summary>Played when a heart is used.</summary>
    public AudioSource? audBatteryUse;

    /// <summary>Played when a play is refused for want of hearts.</summary>
    public AudioSource? audBatteryOver;

    /// <summary>
    /// The device's local clock. Hearts come back in real time, not game time, so they are counted on
    /// this clock; tests put their own here.
    /// </summary>
    public Func<DateTime> localClock = () => DateTime.Now;

    // The settings file is the player's to edit: a bad value is reported once, not every frame.
    private string? reportedHeartsTime;
    private int? reportedHearts;

    private long now => localClock().Ticks;

    /// <summary>Creates the first-run hearts keys (full hearts, no cooldown running) when "__hearts" is missing.</summary>
    public void CreateHeartsKeys()
    {
        var settings = host.Settings;
        if (settings.HasKey(heartsKey))
        {
            return;
        }

        settings.SetInt(heartsKey, maxHearts);
        settings.SetString(lastHeartKey, "0");
    }

    /// <summary>The current hearts, including those regained since the last store; with <paramref name="save"/> the regained ones are stored.</summary>
    public int GetHearts(bool save) => GetHearts(out _, save);

    /// <summary>
    /// The current hearts, including those regained since the last store; <paramref name="leftTime"/>
    /// receives the ticks until the next heart (0 when the hearts were full, 0 or less when they became
    /// full in this call). With <paramref name="save"/> the regained hearts and the advanced time are stored.
    /// </summary>
    public int GetHearts(out long leftTime, bool save)
    {
        leftTime = 0;
        var settings = host.Settings;
        int h = ReadHearts();
        long t = ReadHeartsTime();
        if (h >= maxHearts)
        {
            return maxHearts;
        }

        long c = heartCooldown * TimeSpan.TicksPerSecond;
        while (true)
        {
            leftTime = t + c - now;
            if (leftTime > 0)
            {
                break;
            }

            t += c;
            h++;
            if (h >= maxHearts)
            {
                break;
            }
        }

        if (save)
        {
            settings.SetInt(heartsKey, h);
            settings.SetString(lastHeartKey, t.ToString(CultureInfo.InvariantCulture));
        }

        return h;
    }

    /// <summary>
    /// Takes one heart and plays the battery sound; false, with nothing changed, when there is none.
    /// Taking the first heart of a full row starts its cooldown now; otherwise the running one goes on.
    /// </summary>
    public bool UseHeart()
    {
        var settings = host.Settings;
        int h = ReadHearts();
        long t = ReadHeartsTime();
        if (h <= 0)
        {
            return false;
        }

        if (h >= maxHearts)
        {
            t = now;
        }

        settings.SetInt(heartsKey, h - 1);
        settings.SetString(lastHeartKey, t.ToString(CultureInfo.InvariantCulture));
        audBatteryUse?.Play();
        return true;
    }

    /// <summary>
    /// Adds <paramref name="count"/> hearts, not beyond <see cref="maxHearts"/> (a negative count fills
    /// to the maximum); closes the hearts panel and cancels the pending hearts notification. The
    /// cooldown time is left as it is.
    /// </summary>
    public void FillHearts(int count)
    {
        if (heartsPanel is { isActive: true })
        {
            heartsPanel.SetActive(false);
        }

        NotificationsManager.CancelHearts();
        var settings = host.Settings;
        int h = ReadHearts();
        settings.SetInt(heartsKey, count < 0 ? maxHearts : Math.Min(h + count, maxHearts));
    }

    /// <summary>The hearts panel's fill request: fills at once.</summary>
    public void TryFillHearts(int count) => FillHearts(count);

    /// <summary>The stored hearts as last stored; a negative count (only a hand-edited file holds one) reads as none.</summary>
    internal int ReadHearts()
    {
        int h = host.Settings.GetInt(heartsKey);
        if (h >= 0)
        {
            return h;
        }

        if (reportedHearts != h)
        {
            reportedHearts = h;
            Log.Warn($"hearts: stored \"{heartsKey}\" = {h} is below zero; counting it as 0 until the next write");
        }

        return 0;
    }

    private long ReadHeartsTime()
    {
        string text = host.Settings.GetString(lastHeartKey);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks))
        {
            return ticks;
        }

        if (text.Length > 0 && reportedHeartsTime != text)
        {
            reportedHeartsTime = text;
            Log.Warn($"hearts: stored \"{lastHeartKey}\" = \"{text}\" is not a whole number of ticks; counting from 0 until the next write");
        }

        return 0;
    }
}
