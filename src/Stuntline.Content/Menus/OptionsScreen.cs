/*
 * Builds the options popup from the tabs and rows that the OptionsMenu component brings with it.
 * Build adds the menu to the panel first, reads its row lists, and hands the created tabs, pages,
 * buttons and texts back to the menu and its rows. From then on clicks run into the menu through
 * ShowTab, Press, ResetToDefaults and Close. The panel is switched off only once it is complete.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Menus;

/// <summary>
/// Lays out the options screen over a canvas: the tabs (OptionsTab0-5), a page of rows per tab,
/// each a label and a value button named after its option, a line for hints, and
/// OptionsResetBtn / OptionsBackBtn. Hidden until opened.
/// </summary>
public static class OptionsScreen
{
    private const float Width = 1400, Height = 960, RowGap = 72;

    public static OptionsMenu Build(GameObject canvas, AudioSource click)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = MenuUi.Popup(canvas, "Options Panel", "OPTIONS", out var card, Width, Height);
        var menu = panel.AddComponent<OptionsMenu>();
        menu.selectedTabColour = MenuUi.Accent;
        menu.tabColour = MenuUi.CardLight;

        for (int i = 0; i < OptionsMenu.Tabs.Length; i++)
        {
            // Copies the counter because a for loop shares one i between its passes: a lambda over
            // i itself would make every tab call ShowTab(Tabs.Length).
            int index = i;
            var tab = MenuUi.Button(card, "OptionsTab" + i, OptionsMenu.Tabs[i], () => menu.ShowTab(index), click,
                new Vector2(0.5f, 1), new Vector2(212, 66), new Vector2(-555 + i * 222, -160), MenuUi.CardLight, 26);
            menu.tabButtons.Add(tab);
        }

        UiButton? first = null;
        for (int t = 0; t < menu.rows.Count; t++)
        {
            var page = card.CreateUiChild("Options Page " + t).Stretch(0, 140, 0, 210).GameObject;
            menu.pages.Add(page);
            for (int r = 0; r < menu.rows[t].Count; r++)
            {
                var row = menu.rows[t][r];
                // Rows run down from the top of the page: row 0 at -20, row 1 at -92. Controls are
                // 64 high, so a RowGap of 72 leaves 8 units between them.
                float y = -20 - r * RowGap;
                MenuUi.Label(page, row.Name + " Label", row.Label, 36, MenuUi.Soft, new Vector2(0.5f, 1), new Vector2(520, 64), new Vector2(-330, y),
                    align: TextAlignment.MiddleLeft);
                var button = MenuUi.Button(page, row.Name, "", () => menu.Press(row), click, new Vector2(0.5f, 1), new Vector2(620, 64), new Vector2(300, y), MenuUi.Calm, 30);
                button.Navigation = UiNavigation.Vertical;
                row.Button = button;
                row.ValueText = button.GameObject.Transform.Find("Text")?.GetComponent<UiText>();
                // Keeps the button of the first row met, which takes the focus when the panel is
                // shown; with no rows at all, BACK takes it instead.
                first ??= button;
            }
        }

        menu.message = MenuUi.Label(card, "Options Message", "", 30, MenuUi.Gold, new Vector2(0.5f, 0), new Vector2(1200, 50), new Vector2(0, 160));
        MenuUi.Button(card, "OptionsResetBtn", "RESET TO DEFAULTS", menu.ResetToDefaults, click, new Vector2(0.5f, 0), new Vector2(460, 84), new Vector2(-260, 40), MenuUi.Muted, 32);
        var back = MenuUi.Button(card, "OptionsBackBtn", "BACK", menu.Close, click, new Vector2(0.5f, 0), new Vector2(460, 84), new Vector2(260, 40), MenuUi.Go, 36);
        MenuUi.FocusOnShow(panel, first ?? back);
        panel.SetActive(false);
        return menu;
    }
}
