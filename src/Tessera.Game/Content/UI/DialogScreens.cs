/*
 * Builds the game's smaller panels as node trees, one public method per panel. A method stretches
 * a node over the given parent, adds the panel component, lays out the content (on a card, or on a
 * plain veil for loading), connects the clicks and returns the component for the caller to keep.
 * Clicks go to the panel itself, to the game, or to a Dialog component added to the button's own
 * node, which does the closing. Offsets are measured from the middle of the card, with y upwards,
 * so moving or resizing one element means checking its neighbours by hand. The private helpers at
 * the end add the OK or close button together with the back key, so a panel uses one of them, not
 * both.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>The smaller panels: revive, finish, help, hearts, refill, loading, privacy, rate, quit, new world and game over.</summary>
public static class DialogScreens
{
    /// <summary>
    /// Size of the main button where it has a row to itself; buttons that share a row set narrower
    /// sizes of their own.
    /// </summary>
    private static readonly Vector2 PillSize = new(520f, 150f);

    /// <summary>The revive countdown over the slowed field: the bar of the chance left, recharge and give up.</summary>
    public static RevivePanel Revive(Node panels)
    {
        var node = UiKit.Stretch(panels, "Revive").node;
        var panel = UiKit.Panel<RevivePanel>(node, "Revive", dialog: true);
        var card = UiKit.Card(node, Texts.outOfEnergy, new Vector2(840f, 760f), Vector2.Zero, UiColors.alarm);
        var bolt = HudScreen.Icon(card.node, "Bolt", UiTextures.bolt, UiColors.warm, new Vector2(0f, 150f), 130f);
        UiMotion.Blink(bolt.node);
        // The panel keeps the bar because nothing here sets its value.
        panel.bar = UiKit.Bar(card.node, "Countdown", UiColors.well, UiColors.alarm, new Vector2(700f, 40f), new Vector2(0f, 55f));
        UiKit.Text(card.node, "Hint", Texts.reviveHint, 40f, UiColors.muted, new Vector2(0f, -5f), new Vector2(740f, 60f));
        var revive = UiKit.TextButton(card.node, "Revive", Texts.revive, UiColors.go, PillSize, new Vector2(0f, -140f), UiTextures.bolt);
        revive.onClick += panel.Revive;
        var hurry = UiKit.TextButton(card.node, "Hurry", Texts.hurry, UiColors.control, new Vector2(400f, 100f), new Vector2(0f, -300f), fontSize: 42f);
        // No back key component is added in this method, so the two buttons are the only ways out
        // that it connects.
        hurry.onClick += panel.Cancel;
        panel.firstFocus = revive;
        return panel;
    }

    /// <summary>The finished level: the play's stars, the score (with "New best!" on a record), and the control that goes on to the next level.</summary>
    public static FinishPanel Finish(Node panels, GameManager game, PlayStars stars)
    {
        var node = UiKit.Stretch(panels, "Finish").node;
        var panel = UiKit.Panel<FinishPanel>(node, "Finish", dialog: false);
        var card = UiKit.Card(node, Texts.levelComplete, new Vector2(860f, 820f), Vector2.Zero, UiColors.go);
        // PlayStars receives its references here: three stars from left to right at indices 0 to
        // 2, then the hint and the record line. They belong to this panel's node tree, so building
        // the panel again replaces them.
        stars.finishStars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives -190, 0 and 190, which centres the row on the card.
            float x = (i - 1) * 190f;
            // The middle star is larger (170 against 130) and 20 higher, so the row forms an arch.
            var star = HudScreen.Icon(card.node, "Star " + i, UiTextures.star, UiColors.warm, new Vector2(x, i == 1 ? 150f : 130f), i == 1 ? 170f : 130f);
            UiMotion.Pulse(star.node);
            stars.finishStars[i] = star;
        }

        stars.finishHint = UiKit.Text(card.node, "Hint", Texts.finishHint, 38f, UiColors.muted, new Vector2(0f, 10f), new Vector2(780f, 60f)).node;
        // The record line takes the same place as the hint above, so only one of the two may be
        // active at a time. It starts hidden, and whatever shows it has to hide the hint.
        stars.newBest = UiKit.Text(card.node, "New Best", Texts.newBest, 52f, UiColors.warm, new Vector2(0f, 10f), new Vector2(780f, 70f)).node;
        stars.newBest.SetActive(false);
        UiKit.Text(card.node, "Score Caption", Texts.score, 34f, UiColors.muted, new Vector2(0f, -70f), new Vector2(400f, 44f));
        var score = UiKit.Value(card.node, "Score", 96f, UiColors.text, new Vector2(0f, -140f), new Vector2(600f, 110f));
        // The panel keeps no reference to this label; the component on the label's own node is its
        // only tie to the play's score.
        score.node.AddComponent<PlayScoreText>();
        // Forward reads right to left in Persian, so the chevron there points left.
        var forward = UiKit.persian ? UiTextures.previous : UiTextures.next;
        // The way on stands where reading ends, the retry before it.
        var next = UiKit.TextButton(card.node, "Next", Texts.nextLevel, UiColors.go, new Vector2(440f, 150f), new Vector2(160f, -300f), forward, 50f);
        next.onClick += game.GoOnAfterFinish;
        // Retry covers x from -380 to -100 and Next from -60 to 380. That leaves a gap of 40
        // between them and a margin of 50 to each edge of the 860-wide card, so widening one
        // button means moving the other.
        var retry = UiKit.TextButton(card.node, "Retry", Texts.retry, UiColors.control, new Vector2(280f, 150f), new Vector2(-240f, -300f), fontSize: 48f);
        retry.onClick += game.Restart;
        panel.firstFocus = next;
        // The back key does the same as Next: it leaves the finished level by going on, not by
        // returning to it.
        node.AddComponent<BackAction>().action = game.GoOnAfterFinish;
        return panel;
    }

    /// <summary>How to play: a looping picture of a build and five short lines; its control plays without help.</summary>
    public static HelpPanel Help(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Help").node;
        var panel = UiKit.Panel<HelpPanel>(node, "Help", dialog: false);
        var card = UiKit.Card(node, Texts.howToPlay, new Vector2(920f, 1500f), new Vector2(0f, 20f), UiColors.accent);
        HelpDemo.Build(card.node, new Vector2(0f, 350f), new Vector2(780f, 440f));
        Words[] lines = [Texts.helpDrift, Texts.helpOverlap, Texts.helpWait, Texts.helpBuild, Texts.helpGoal];
        // Paired with the lines by index, and the loop runs over the lines, so a line added
        // without a colour would throw an index error.
        Color[] colors = [UiColors.accent, UiColors.warm, UiColors.violet, UiColors.go, UiColors.alarm];
        // Rows go down from y = 40 in steps of 125, which puts the fifth at -460. Its 140-high box
        // ends at -530 and the Play button begins at -555, so a sixth line needs a new layout.
        for (int i = 0; i < lines.Length; i++)
        {
            // The bullets stand at the side where the lines begin (the right, once a Persian screen is mirrored).
            float y = 40f - (i * 125f);
            HudScreen.Icon(card.node, "Bullet " + i, UiTextures.disc, colors[i], new Vector2(-385f, y), 34f);
            // The box spans x from -330 to 360, so left-aligned text starts 38 to the right of the
            // bullet's edge at -368.
            UiKit.Text(card.node, "Line " + i, lines[i], 37f, UiColors.text, new Vector2(15f, y), new Vector2(690f, 140f), TextAlignment.MiddleLeft);
        }

        var play = UiKit.TextButton(card.node, "Play", Texts.gotIt, UiColors.go, new Vector2(600f, 160f), new Vector2(0f, -635f), UiTextures.play);
        play.onClick += game.ForcePlay;
        panel.firstFocus = play;
        // The menu panel is looked up when the key is pressed, not now, so it may be assigned
        // after this panel is built. While it is still null the key does nothing.
        node.AddComponent<BackAction>().action = () => game.menuPanel?.SetPanel();
        return panel;
    }

    /// <summary>The battery dialog: the time until the next charge and the control that charges it full.</summary>
    public static HeartsPanel Hearts(Node panels)
    {
        var node = UiKit.Stretch(panels, "Hearts").node;
        var panel = UiKit.Panel<HeartsPanel>(node, "Hearts", dialog: true);
        var card = UiKit.Card(node, Texts.battery, new Vector2(800f, 700f), Vector2.Zero, UiColors.warm);
        Closable(card);
        HudScreen.Icon(card.node, "Battery", UiTextures.battery, UiColors.go, new Vector2(0f, 105f), 170f);
        UiKit.Text(card.node, "Caption", Texts.nextCharge, 40f, UiColors.muted, new Vector2(0f, 0f), new Vector2(700f, 60f));
        panel.txtLeftTime = UiKit.Value(card.node, "Time Left", 96f, UiColors.text, new Vector2(0f, -90f), new Vector2(500f, 110f));
        var fill = UiKit.TextButton(card.node, "Fill", Texts.chargeNow, UiColors.go, PillSize, new Vector2(0f, -240f), UiTextures.bolt, 48f);
        // Only the panel's own handler is connected, with no Dialog.Close as in the refill
        // question, so any closing after a charge is up to that handler.
        fill.onClick += panel.Fill;
        panel.firstFocus = fill;
        return panel;
    }

    /// <summary>A short question that charges the battery full.</summary>
    public static RefillPanel Refill(Node panels)
    {
        var node = UiKit.Stretch(panels, "Refill").node;
        var panel = UiKit.Panel<RefillPanel>(node, "Refill", dialog: true);
        var card = UiKit.Card(node, Texts.lowBattery, new Vector2(800f, 600f), Vector2.Zero, UiColors.alarm);
        Closable(card);
        HudScreen.Icon(card.node, "Battery", UiTextures.battery, UiColors.alarm, new Vector2(0f, 70f), 130f);
        UiKit.Text(card.node, "Question", Texts.refillQuestion, 44f, UiColors.text, new Vector2(0f, -30f), new Vector2(700f, 70f));
        var fill = UiKit.TextButton(card.node, "Fill", Texts.charge, UiColors.go, PillSize, new Vector2(0f, -170f), UiTextures.bolt);
        fill.onClick += panel.FillHearts;
        // Handlers run in the order they were added, so the hearts are filled before the dialog is
        // told to close.
        fill.onClick += fill.node.AddComponent<Dialog>().Close;
        panel.firstFocus = fill;
        return panel;
    }

    /// <summary>The veil shown while a level loads, with its progress bar.</summary>
    public static LoadingPanel Loading(Node panels)
    {
        var node = UiKit.Stretch(panels, "Loading").node;
        var veil = node.AddComponent<Image>();
        // The last two hex digits are the alpha: C8 is 200 of 255, about 78%, so the screen behind
        // stays faintly visible.
        veil.color = Color.FromHex("#0B0E18C8");
        UiKit.Text(node, "Caption", Texts.loading, 54f, UiColors.text, new Vector2(0f, 60f), new Vector2(800f, 80f));
        // UiKit.Panel is not used here, so the title, the dialog flag and the hidden start are set
        // by hand in this method.
        var panel = node.AddComponent<LoadingPanel>();
        panel.title = "Loading";
        panel.dialog = true;
        panel.slider = UiKit.Bar(node, "Progress", UiColors.well, UiColors.accent, new Vector2(600f, 30f), new Vector2(0f, -30f));

        // Loads report no progress of their own, so a glint sweeps the bar while one runs.
        var glint = UiKit.Box(panel.slider.node, "Glint", UiColors.accent.WithAlpha(0.7f), new Vector2(140f, 18f), Vector2.Zero);
        // Decoration only; it must not catch presses.
        glint.raycastTarget = false;
        // The glint is 140 wide, so at x = ±225 its edges reach ±295, just inside the 600-wide
        // bar's ends at ±300. Changing either width means changing these limits. The track lasts
        // as long as the clip, so the sweep has no pause between rounds.
        UiMotion.Loop(glint.node, new AnimationClip("loading-glint", 1.1f)
            .Add(AnimationTrack.Position(new Vector3(-225f, 0f, 0f), new Vector3(225f, 0f, 0f), 0f, 1.1f, Ease.InOutQuad)));
        node.SetActive(false);
        return panel;
    }

    /// <summary>The privacy terms, opened at start-up until accepted.</summary>
    public static PrivacyPanel Privacy(Node panels, string url)
    {
        var node = UiKit.Stretch(panels, "Privacy").node;
        var panel = UiKit.Panel<PrivacyPanel>(node, "Privacy", dialog: true);
        // Only stored here; the Open button below hands over to the panel.
        panel.url = url;
        var card = UiKit.Card(node, Texts.privacy, new Vector2(880f, 900f), Vector2.Zero, UiColors.accent);
        HudScreen.Icon(card.node, "Check", UiTextures.check, UiColors.go, new Vector2(0f, 220f), 140f);
        UiKit.Text(card.node, "Body", Texts.privacyBody, 42f, UiColors.text, new Vector2(0f, 20f), new Vector2(760f, 260f));
        var accept = UiKit.TextButton(card.node, "Accept", Texts.accept, UiColors.go, PillSize, new Vector2(0f, -200f), UiTextures.check);
        // The card gets neither a close button nor a back key, unlike the panels that use
        // Closable, so accepting is the one way past the terms that is connected here.
        accept.onClick += panel.Accept;
        var open = UiKit.TextButton(card.node, "Open", Texts.readPolicy, UiColors.control, new Vector2(480f, 100f), new Vector2(0f, -355f), fontSize: 40f);
        open.onClick += panel.Open;
        panel.firstFocus = accept;
        return panel;
    }

    /// <summary>Asks for a rating and opens the store page.</summary>
    public static RatePanel Rate(Node panels, string rateUrl)
    {
        var node = UiKit.Stretch(panels, "Rate").node;
        var panel = UiKit.Panel<RatePanel>(node, "Rate", dialog: true);
        panel.rateUrl = rateUrl;
        var card = UiKit.Card(node, Texts.enjoying, new Vector2(860f, 760f), Vector2.Zero, UiColors.warm);
        Closable(card);
        for (int i = 0; i < 5; i++)
        {
            // Centres run from -260 to 260 with gaps of 10 between stars. They are only a picture:
            // no reference is kept and no click is connected, so a player cannot pick a number of
            // stars.
            HudScreen.Icon(card.node, "Star " + i, UiTextures.star, UiColors.warm, new Vector2((i - 2) * 130f, 150f), 120f);
        }

        UiKit.Text(card.node, "Body", Texts.rateBody, 38f, UiColors.muted, new Vector2(0f, 30f), new Vector2(760f, 90f));
        var rate = UiKit.TextButton(card.node, "Rate", Texts.rate, UiColors.warm, PillSize, new Vector2(0f, -130f), UiTextures.star);
        rate.onClick += panel.Rate;
        // Added after the panel's handler, so the rating is started first and the dialog closes
        // second.
        rate.onClick += rate.node.AddComponent<Dialog>().Close;
        var later = UiKit.TextButton(card.node, "Later", Texts.later, UiColors.control, new Vector2(360f, 100f), new Vector2(0f, -290f), fontSize: 42f);
        later.onClick += later.node.AddComponent<Dialog>().Close;
        // Focus starts on the button that only closes, so confirming at once does not leave for
        // the store.
        panel.firstFocus = later;
        return panel;
    }

    /// <summary>Asks before quitting the game.</summary>
    public static QuitPanel Quit(Node panels)
    {
        var node = UiKit.Stretch(panels, "Quit").node;
        var panel = UiKit.Panel<QuitPanel>(node, "Quit", dialog: true);
        var card = UiKit.Card(node, Texts.quitQuestion, new Vector2(800f, 520f), Vector2.Zero, UiColors.alarm);
        var quit = UiKit.TextButton(card.node, "Quit", Texts.quit, UiColors.alarm, new Vector2(330f, 140f), new Vector2(-180f, -60f), UiTextures.power);
        quit.onClick += panel.Quit;
        var cancel = UiKit.TextButton(card.node, "Cancel", Texts.stay, UiColors.control, new Vector2(330f, 140f), new Vector2(180f, -60f));
        cancel.onClick += cancel.node.AddComponent<Dialog>().Close;
        // Added directly because this card has no close button, so Closable does not fit; the back
        // key complements the Stay button.
        node.AddComponent<Back>();
        // Focus starts on staying, so a hasty confirm does not quit the game.
        panel.firstFocus = cancel;
        return panel;
    }

    /// <summary>The notice of a new background group.</summary>
    public static NewBackgroundPanel NewBackground(Node panels)
    {
        var node = UiKit.Stretch(panels, "NewBackground").node;
        var panel = UiKit.Panel<NewBackgroundPanel>(node, "NewBackground", dialog: true);
        var card = UiKit.Card(node, Texts.newWorld, new Vector2(800f, 640f), Vector2.Zero, UiColors.violet);
        var ring = HudScreen.Icon(card.node, "Ring", UiTextures.ring, UiColors.violet, new Vector2(0f, 50f), 160f);
        // Only the ring moves; the smaller star keeps still at the same centre.
        UiMotion.Pulse(ring.node);
        HudScreen.Icon(card.node, "Star", UiTextures.star, UiColors.warm, new Vector2(0f, 50f), 100f);
        UiKit.Text(card.node, "Body", Texts.newWorldBody, 42f, UiColors.muted, new Vector2(0f, -95f), new Vector2(720f, 70f));
        // This call also adds the back key to the panel's node, so none is added here.
        panel.firstFocus = OkButton(card, -215f);
        return panel;
    }

    /// <summary>The game-over notice over the menu, with the score of the play; its retry plays the level again.</summary>
    public static GameOverPanel GameOver(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "GameOver").node;
        var card = UiKit.Card(node, Texts.gameOver, new Vector2(800f, 640f), Vector2.Zero, UiColors.alarm);
        UiKit.Text(card.node, "Body", Texts.gameOverBody, 42f, UiColors.muted, new Vector2(0f, 110f), new Vector2(720f, 70f));
        UiKit.Text(card.node, "Score Caption", Texts.score, 34f, UiColors.muted, new Vector2(0f, 30f), new Vector2(400f, 44f));
        var score = UiKit.Value(card.node, "Score", 96f, UiColors.text, new Vector2(0f, -40f), new Vector2(600f, 110f));
        score.node.AddComponent<PlayScoreText>();
        // Set up by hand, as the loading veil is, with the title, the dialog flag and the hidden
        // start given in this method.
        var panel = node.AddComponent<GameOverPanel>();
        panel.title = "GameOver";
        panel.dialog = true;
        // A non-zero x makes this button 320 wide, the same as Retry. With centres at 170 and -170
        // the pair is symmetric, with a gap of 20.
        panel.firstFocus = OkButton(card, -200f, 170f);
        var retry = UiKit.TextButton(card.node, "Retry", Texts.retry, UiColors.control, new Vector2(320f, 130f), new Vector2(-170f, -200f), fontSize: 48f);
        retry.onClick += retry.node.AddComponent<Dialog>().Close;
        // Added after Close, so the notice is told to close before the level restarts.
        retry.onClick += game.Restart;
        node.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds an OK button that closes the dialog, and the back key for the panel. An x of zero means
    /// the button stands alone and is 360 wide; any other x means it shares its row and is 320
    /// wide. Call it once per card, since each call adds another Back component.
    /// </summary>
    private static Button OkButton(Image card, float y, float x = 0f)
    {
        var ok = UiKit.TextButton(card.node, "OK", Texts.ok, UiColors.go, new Vector2(x == 0f ? 360f : 320f, 130f), new Vector2(x, y), UiTextures.check);
        ok.onClick += ok.node.AddComponent<Dialog>().Close;
        // Back goes on the panel's node, not on the card, so the card must already hang under that
        // node; without a parent this line throws.
        card.transform.parent!.node.AddComponent<Back>();
        return ok;
    }

    /// <summary>A close control on the card and the back key for its panel.</summary>
    private static void Closable(Image card)
    {
        var close = UiKit.CloseButton(card);
        close.onClick += close.node.AddComponent<Dialog>().Close;
        // As in OkButton, this relies on the card's parent being the panel's node, and a second
        // call would add a second Back.
        card.transform.parent!.node.AddComponent<Back>();
    }
}
