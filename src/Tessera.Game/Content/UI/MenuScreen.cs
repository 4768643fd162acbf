/*
 * Assembles the main menu in code and wires it in two stages. Build creates the nodes, hands the
 * controls to the MenuPanel and some of them to the GameManager, and hooks up the buttons that
 * need no dialog. Bind runs later, once the dialogs exist, and looks the remaining buttons up by
 * node name, so those names are keys and must match in both places. Stars also depends on a
 * finished Build, because it finds the level card by name.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>
/// The main menu: the battery of hearts with its low sign, rate, quit, settings and stats at the top; the title; a card
/// with the selected level, its best time and best score; the markers of the level group; previous,
/// play (or free play) and next (or skip); the music and sound switches; the quit hint.
/// </summary>
public static class MenuScreen
{
    /// <summary>Builds the menu under <paramref name="panels"/>; the dialogs it opens are bound by <see cref="Bind"/>.</summary>
    public static MenuPanel Build(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Menu").node;
        var panel = UiKit.Panel<MenuPanel>(node, "Menu", dialog: false);

        // Between plays the field drifts on behind the menu; a veil keeps it back, so the pieces
        // never read as lying over the controls and texts. Presses go through it as before.
        var veil = UiKit.Stretch(node, "Veil").node.AddComponent<Image>();
        veil.color = UiColors.backdrop;
        veil.raycastTarget = false;

        AddBattery(node, panel);

        var title = UiKit.Text(node, "Title", Texts.title, 150f, UiColors.text, new Vector2(0f, 560f), new Vector2(1000f, 190f));
        UiKit.Text(node, "Tagline", Texts.tagline, 44f, UiColors.muted, new Vector2(0f, 450f), new Vector2(1000f, 70f));
        var shine = UiKit.Box(title.node, "Underline", UiColors.accent, new Vector2(220f, 10f), new Vector2(0f, -100f));
        shine.raycastTarget = false;

        AddLevelCard(node, panel);

        var counter = UiKit.Rect(node, "Level Counter");
        counter.anchoredPosition = new Vector2(0f, -250f);
        counter.sizeDelta = new Vector2(900f, 60f);
        var levelCounter = counter.node.AddComponent<LevelCounter>();
        counter.node.AddComponent<ObjectPooler>();
        counter.node.AddComponent<RowLayout>();
        // A single marker is built as the template for the counter, which shares its node with the
        // pooler and the row layout.
        levelCounter.itemTemplate = CounterItem(counter.node);
        // The counter and the two sound switches go to the game and not to the panel, so the
        // GameManager must exist before the menu is built.
        game.levelCounter = levelCounter;

        var previous = UiKit.IconButton(node, "Previous", UiTextures.previous, UiColors.control, 150f, new Vector2(-350f, -470f));
        previous.onClick += panel.Previous;
        var next = UiKit.IconButton(node, "Next", UiTextures.next, UiColors.control, 150f, new Vector2(350f, -470f));
        next.onClick += panel.Next;
        // Skip takes the same spot as Next, and Endless below takes the same spot as Play. This
        // method hides none of them; the panel receives all four nodes, and only one of each pair
        // should show at a time.
        var skip = UiKit.IconButton(node, "Skip", UiTextures.skip, UiColors.violet, 150f, new Vector2(350f, -470f));
        skip.onClick += panel.Skip;
        UiKit.Text(skip.node, "Caption", Texts.skip, 36f, UiColors.muted, new Vector2(0f, -110f), new Vector2(220f, 50f));
        if (UiKit.persian)
        {
            // Forward and back swap sides in a mirrored screen, and their arrows turn with them.
            foreach (var arrow in new[] { previous, next, skip })
            {
                // Only the child named "Icon" is flipped, so the button keeps its place and its
                // caption stays readable. The lookup relies on that name: a button without such a
                // child would throw here.
                UiMirror.Flip(arrow.transform.Find("Icon")!.node);
            }
        }

        var play = UiKit.TextButton(node, "Play", Texts.play, UiColors.go, new Vector2(440f, 180f), new Vector2(0f, -470f), UiTextures.play, 64f);
        play.onClick += game.Play;
        // WithAlpha(1f) makes the button opaque whatever alpha the accent colour carries. Both
        // this and Play start the game through the same call, so the game itself has to tell the
        // two kinds of play apart.
        var endless = UiKit.TextButton(node, "Endless", Texts.freePlay, UiColors.accent.WithAlpha(1f), new Vector2(440f, 180f), new Vector2(0f, -470f), UiTextures.infinity, 48f);
        endless.onClick += game.Play;
        UiMotion.Pulse(play.node);

        var switches = UiKit.Rect(node, "Switches");
        switches.anchoredPosition = new Vector2(0f, -700f);
        switches.sizeDelta = new Vector2(600f, 200f);
        // The toggle reaches the game's field only after Switch returns, though its handler is
        // already attached by then. Changing a toggle's value inside Switch after that point would
        // call the game while the field is still unset.
        game.tglMusic = Switch(switches.node, "Music", UiTextures.music, Texts.music, new Vector2(-130f, 0f), UiColors.accent, game);
        game.tglEffect = Switch(switches.node, "Effect", UiTextures.speaker, Texts.sounds, new Vector2(130f, 0f), UiColors.warm, game);

        var hint = UiKit.Box(node, "Quit Hint", UiColors.ink, new Vector2(760f, 90f), new Vector2(0f, -870f));
        hint.raycastTarget = false;
        UiKit.Text(hint.node, "Text", Texts.quitHint, 40f, UiColors.text, Vector2.Zero, new Vector2(740f, 80f));

        // The panel gets nodes here, not buttons, so what it can do with them is show, hide or
        // search them; their clicks are already wired above.
        panel.previous = previous.node;
        panel.next = next.node;
        panel.skip = skip.node;
        panel.play = play.node;
        panel.endless = endless.node;
        panel.quitGame = hint.node.AddComponent<QuitGame>();
        return panel;
    }

    /// <summary>Binds the menu's controls that open dialogs: the battery opens the hearts panel (through the menu), rate, quit, settings and stats their dialogs.</summary>
    public static void Bind(MenuPanel menu, RatePanel rate, Panel quit, Panel refill, Panel settings, Panel stats)
    {
        // Needs the node tree from Build and should run once per menu, since a second call would
        // add the handlers again and open the dialogs twice per press.
        var node = menu.node;
        Find(node, "Settings").onClick += settings.SetPanel;
        Find(node, "Stats").onClick += stats.SetPanel;
        // This press goes through the menu's own method, while the low sign below opens the refill
        // panel directly.
        Find(node, "Hearts").onClick += menu.Hearts;
        var rateControl = Find(node, "Rate");
        rateControl.onClick += rate.SetPanel;
        // The component sits on the menu's node and not on the rate button it refers to, so it
        // does not depend on that button being active.
        var shown = node.AddComponent<RateControl>();
        shown.control = rateControl.node;
        shown.dialog = rate;
        Find(node, "Quit").onClick += quit.SetPanel;
        Find(node, "Low Battery").onClick += refill.SetPanel;
    }

    /// <summary>The row of the selected level's stars, under its number on the level card.</summary>
    public static Image[] Stars(MenuPanel menu)
    {
        // Looks only for the card by name and throws if Build has not made it. Each call adds
        // three more stars, so call it once per menu and keep the array.
        var card = menu.transform.Find("Level Card")!.node;
        var stars = new Image[3];
        for (int i = 0; i < stars.Length; i++)
        {
            // Subtracting 1 centres the row: i = 0, 1, 2 gives x = -54, 0, 54. With stars 40 wide
            // that leaves gaps of 14. At y = -58 they fit between the level number and the divider
            // at -95.
            stars[i] = HudScreen.Icon(card, "Star " + i, UiTextures.star, UiColors.control, new Vector2((i - 1) * 54f, -58f), 40f);
        }

        return stars;
    }

    /// <summary>
    /// Searches the whole subtree, hidden buttons included, so binding works whatever is showing at
    /// the time. The first match wins, so a button name used here must be unique in the menu. A
    /// missing name throws at once with the name in the message, instead of leaving a dead button.
    /// </summary>
    private static Button Find(Node root, string name) =>
        Array.Find(root.GetComponentsInChildren<Button>(includeInactive: true), b => b.node.name == name)
        ?? throw new InvalidOperationException($"The menu has no control named '{name}'.");

    private static void AddBattery(Node node, MenuPanel panel)
    {
        // The four buttons returned here are dropped on purpose of order: their dialogs arrive
        // only in Bind, which finds them by these names. Their centres are 135 apart and they are
        // 110 wide, so the gaps are 25.
        UiKit.IconButton(node, "Rate", UiTextures.star, UiColors.control, 110f, new Vector2(-460f, 840f));
        UiKit.IconButton(node, "Quit", UiTextures.power, UiColors.control, 110f, new Vector2(-325f, 840f));
        UiKit.IconButton(node, "Settings", UiTextures.gear, UiColors.control, 110f, new Vector2(-190f, 840f));
        UiKit.IconButton(node, "Stats", UiTextures.chart, UiColors.control, 110f, new Vector2(-55f, 840f));

        var battery = UiKit.Box(node, "Hearts", UiColors.ink, new Vector2(380f, 110f), new Vector2(330f, 840f));
        // The battery's own box takes the press. The shell, tip, bolt and cell drawn over it have
        // their raycasts turned off, so a press anywhere on the battery reaches this button.
        battery.node.AddComponent<Button>().targetGraphic = battery;
        var shell = UiKit.Box(battery.node, "Shell", UiColors.control, new Vector2(280f, 78f), new Vector2(-20f, 0f));
        shell.raycastTarget = false;
        var tip = UiKit.Box(battery.node, "Tip", UiColors.control, new Vector2(22f, 36f), new Vector2(132f, 0f));
        tip.raycastTarget = false;
        var bolt = UiKit.Rect(battery.node, "Bolt");
        bolt.sizeDelta = new Vector2(70f, 70f);
        bolt.anchoredPosition = new Vector2(164f, 0f);
        var boltImage = bolt.node.AddComponent<Image>();
        boltImage.sprite = UiTextures.bolt;
        boltImage.color = UiColors.warm;
        boltImage.raycastTarget = false;

        var row = UiKit.Rect(shell.node, "Cells");
        row.sizeDelta = new Vector2(260f, 60f);
        // Hearts and its pooler sit on the shell, but the cells belong in the row inside it, which
        // is why the parent is set separately below. The one cell made here serves as the bar to
        // copy.
        var hearts = shell.node.AddComponent<Hearts>();
        shell.node.AddComponent<ObjectPooler>();
        row.node.AddComponent<RowLayout>().spacing = 52f;
        var cell = UiKit.Box(row.node, "Cell", Color.white, new Vector2(44f, 58f), Vector2.Zero);
        cell.raycastTarget = false;
        var heartBar = cell.node.AddComponent<HeartBar>();
        heartBar.image = cell;
        heartBar.visible = Color.FromHex("#7CE38B");
        // White at a low alpha, 0x1F of 0xFF or about 12 percent, so an empty cell stays faintly
        // visible and the battery's full size can still be read.
        heartBar.invisible = Color.FromHex("#FFFFFF1F");
        hearts.bar = heartBar;
        hearts.parent = row.transform;
        panel.hearts = hearts;

        var low = UiKit.Box(node, "Low Battery", UiColors.alarm.WithAlpha(0.9f), new Vector2(300f, 64f), new Vector2(330f, 730f));
        low.node.AddComponent<Button>().targetGraphic = low;
        var lowText = UiKit.Text(low.node, "Text", Texts.lowBattery, 36f, Color.white, Vector2.Zero, new Vector2(290f, 60f));
        // Turns raycasts off for every graphic under the text, not just one, so that none of them
        // catches a press meant for the button behind.
        lowText.node.GetComponentsInChildren<Graphic>(includeInactive: true).ToList().ForEach(g => g.raycastTarget = false);
        UiMotion.Blink(low.node);
        panel.lowBattery = low.node;
    }

    private static void AddLevelCard(Node node, MenuPanel panel)
    {
        var card = UiKit.Box(node, "Level Card", UiColors.card, new Vector2(780f, 520f), new Vector2(0f, 60f));
        card.raycastTarget = false;
        UiKit.Text(card.node, "Level Label", Texts.level, 52f, UiColors.accent, new Vector2(0f, 190f), new Vector2(700f, 70f));
        panel.txtCurrentLevel = UiKit.Value(card.node, "Level", 200f, UiColors.text, new Vector2(0f, 60f), new Vector2(700f, 200f));
        var divider = UiKit.Box(card.node, "Divider", UiColors.control, new Vector2(680f, 6f), new Vector2(0f, -95f));
        divider.raycastTarget = false;
        // The two blocks are 360 wide and centred at -185 and 185, so they span -365 to -5 and 5
        // to 365. That leaves 10 between them and fits the card's half width of 390.
        panel.txtCurrentHighTime = Stat(card.node, "Best Time", UiTextures.clock, Texts.bestTime, UiColors.accent, -185f);
        // The language is chosen once, as the menu is built; a later switch of language does not
        // change this format by itself.
        panel.highTimeFormat = UiKit.persian ? Texts.seconds.fa : Texts.seconds.en;
        panel.txtCurrentHighscore = Stat(card.node, "Best Score", UiTextures.trophy, Texts.bestScore, UiColors.warm, 185f);
    }

    private static TextHelper Stat(Node card, string name, Sprite icon, Words caption, Color color, float x)
    {
        var box = UiKit.Rect(card, name);
        box.sizeDelta = new Vector2(360f, 150f);
        box.anchoredPosition = new Vector2(x, -165f);
        var mark = UiKit.Rect(box.node, "Icon");
        mark.sizeDelta = new Vector2(64f, 64f);
        mark.anchoredPosition = new Vector2(0f, 40f);
        var image = mark.node.AddComponent<Image>();
        image.sprite = icon;
        image.color = color;
        image.raycastTarget = false;
        UiKit.Text(box.node, "Caption", caption, 32f, UiColors.muted, new Vector2(0f, -10f), new Vector2(340f, 44f));
        // The value is returned empty-handed of any number, for the panel to fill. Its rectangle
        // reaches down to -93 in the box, which is -258 on the card, only 2 above the card's lower
        // edge at -260.
        return UiKit.Value(box.node, "Value", 60f, UiColors.text, new Vector2(0f, -58f), new Vector2(340f, 70f));
    }

    private static LevelCounterItem CounterItem(Node parent)
    {
        var item = UiKit.Rect(parent, "Marker");
        item.sizeDelta = new Vector2(70f, 40f);
        var counterItem = item.node.AddComponent<LevelCounterItem>();
        // Makes one centred layer of the marker. The layers lie on top of one another and all
        // start active; the item receives them as its locked, unlocked and selected looks.
        Image Dot(string name, Sprite sprite, Color color, float size)
        {
            var image = UiKit.Box(item.node, name, color, new Vector2(size, size), Vector2.Zero);
            image.sprite = sprite;
            image.type = ImageType.Simple;
            image.raycastTarget = false;
            return image;
        }

        counterItem.locked = Dot("Locked", UiTextures.disc, Color.FromHex("#FFFFFF40"), 24f).node;
        counterItem.unlocked = Dot("Unlocked", UiTextures.disc, UiColors.accent, 30f).node;
        var selected = Dot("Selected", UiTextures.ring, Color.white, 54f);
        // The core moves under the ring so that both show and hide as one. Without keeping the
        // world position, it keeps its zero offset and lands in the ring's centre.
        Dot("Core", UiTextures.disc, Color.white, 26f).node.transform.SetParent(selected.transform, worldPositionStays: false);
        counterItem.selected = selected.node;
        return counterItem;
    }

    private static Toggle Switch(Node parent, string name, Sprite icon, Words caption, Vector2 position, Color color, GameManager game)
    {
        var box = UiKit.Box(parent, name, UiColors.control, new Vector2(130f, 130f), position);
        box.sprite = UiTextures.disc;
        box.type = ImageType.Simple;
        var on = UiKit.Box(box.node, "On", color, new Vector2(130f, 130f), Vector2.Zero);
        on.sprite = UiTextures.disc;
        on.type = ImageType.Simple;
        on.raycastTarget = false;
        var mark = UiKit.Rect(box.node, "Icon");
        mark.sizeDelta = new Vector2(96f, 96f);
        var image = mark.node.AddComponent<Image>();
        image.sprite = icon;
        image.raycastTarget = false;
        UiKit.Text(box.node, "Caption", caption, 32f, UiColors.muted, new Vector2(0f, -100f), new Vector2(240f, 50f));
        var toggle = box.node.AddComponent<Toggle>();
        // The coloured disc is the toggle's graphic, so it shows only while the switch is on; the
        // grey box beneath stays and takes the presses.
        toggle.graphic = on;
        // The new value is ignored, so UpdateSounds must read the toggles' state itself. One
        // handler can therefore serve both switches.
        toggle.onValueChanged += _ => game.UpdateSounds();
        return toggle;
    }
}
