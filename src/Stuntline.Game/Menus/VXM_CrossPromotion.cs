using System.Text.RegularExpressions;
using System.Xml;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Menus;

/// <summary>The developer accounts whose games the widget can promote; the name is the account's resource name.</summary>
public enum Developers
{
    Korvale = 0,
    Mintaro = 1,
    Pellwick = 2,
    Strovan = 3,
    Quenby = 4,
}

/// <summary>The widget's look: icon and name, or icon only.</summary>
public enum Promo
{
    Banner = 0,
    Frame = 1,
}

/// <summary>One promoted game.</summary>
public sealed class Games(string name_c, Sprite? icon_c, string bundleid_c, string appid_c)
{
    public string Name = name_c;
    public Sprite? Icon = icon_c;
    public string BundleID = bundleid_c;
    public string AppID = appid_c;
}

/// <summary>
/// A banner or frame that cycles through another developer account's games every few seconds and
/// opens the shown game's store page when pressed. Each account's list is read once per process
/// from the content folder and shared.
/// </summary>
/// <remarks>
/// The list is outside input: it is parsed with document types refused and nothing resolved, a game
/// whose entry lacks a name or a well-formed bundle identifier is skipped, and the identifier goes
/// into the store address escaped. An account with no games hides the widget.
/// </remarks>
public sealed partial class VXM_CrossPromotion : Component
{
    /// <summary>The store's app-details page; the game's bundle identifier follows, escaped.</summary>
    public const string StoreDetailsAddress = "https://store.stuntline.games/apps/details?id=";
    public const string DevelopersFolder = "CrossPromotion/Developers/";
    public const string IconsFolder = "CrossPromotion/Icons/";

    /// <summary>Seconds between two games at the least; a smaller rate would flicker.</summary>
    public const float MinRepeatRate = 1f;

    public bool EnabePromotion = true;
    public Developers Developr;
    public Promo PromoType;
    public float RepeatRate = 5f;
    public GameObject? PromotionPanel;
    public GameObject? BannerPanel;
    public GameObject? FramePanel;
    public UiImage? Icon_banner;
    public UiImage? Icon_frame;
    public UiText? Name_banner;

    /// <summary>The list of the first account read in this process.</summary>
    public static bool Initialized;
    public static List<Games> PromoGames = new();

    private static readonly Dictionary<Developers, List<Games>> ListsByAccount = new();

    private string? DeveloperFile;
    private string? promoLink;
    private string? promoName;
    private int index;
    private List<Games> games = PromoGames;

    /// <summary>The store address of the game on show, or null before the first change.</summary>
    public string? PromoLink => promoLink;
    public string? PromoName => promoName;

    protected override void OnStart()
    {
        games = GetGames();
        if (!EnabePromotion || games.Count == 0)
        {
            if (EnabePromotion) Log.Warn($"Cross promotion of {Developr} has no games to show; the widget is hidden.");
            SetActive(PromotionPanel, false);
            return;
        }
        CallRepeating(nameof(RepeatPromo), RepeatPromo, 1f, MathF.Max(MinRepeatRate, float.IsFinite(RepeatRate) ? RepeatRate : 5f));
        SetActive(PromotionPanel, true);
        SetActive(FramePanel, PromoType == Promo.Frame);
        SetActive(BannerPanel, PromoType == Promo.Banner);
    }

    /// <summary>Bound to the widget's button: opens the shown game's store page.</summary>
    public void OpenPromoGame()
    {
        if (promoLink == null) return;
        if (!Host.Platform.Links.OpenUrl(promoLink)) Log.Warn($"The store page of '{promoName}' was not opened.");
    }

    private void RepeatPromo()
    {
        if (games.Count == 0) return;
        if (index >= games.Count) index = 0;
        var g = games[index];
        if (PromoType == Promo.Banner)
        {
            if (Exists(Icon_banner)) Icon_banner!.Sprite = g.Icon;
            promoName = g.Name;
            if (Exists(Name_banner)) Name_banner!.Text = promoName;
        }
        else
        {
            if (Exists(Icon_frame)) Icon_frame!.Sprite = g.Icon;
            promoName = g.Name;
        }
        promoLink = StoreDetailsAddress + Uri.EscapeDataString(g.BundleID);
        index = (index + 1) % games.Count;
    }

    private List<Games> GetGames()
    {
        if (ListsByAccount.TryGetValue(Developr, out var cached)) return cached;
        DeveloperFile = Host.Platform.Resources.LoadText(DevelopersFolder + Developr);
        var list = new List<Games>();
        foreach (var (name, bundle, app) in ReadList(DeveloperFile, Developr.ToString()))
        {
            var icon = Host.Platform.Resources.LoadTexture(IconsFolder + Developr + "/" + bundle);
            list.Add(new Games(name, icon == null ? null : new Sprite(icon), bundle, app));
        }
        ListsByAccount[Developr] = list;
        if (!Initialized)
        {
            PromoGames = list;
            Initialized = true;
        }
        return list;
    }

    /// <summary>
    /// The complete, well-formed entries of a promotion list: (name, bundle id, app id) of each child
    /// element of the document element, in order. A list that is not safe XML reads as empty.
    /// </summary>
    public static List<(string Name, string BundleID, string AppID)> ReadList(string? xml, string account)
    {
        var entries = new List<(string, string, string)>();
        if (string.IsNullOrWhiteSpace(xml)) return entries;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = 1 << 20,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Warn($"The promotion list of {account} is not readable XML ({e.Message}); no games are shown.");
            return entries;
        }
        if (document.DocumentElement is not { } root) return entries;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement game) continue;
            var name = game["name"]?.InnerText.Trim();
            var bundle = game["bundleid"]?.InnerText.Trim();
            var app = game["appid"]?.InnerText.Trim() ?? "";
            if (string.IsNullOrEmpty(name) || bundle == null || !BundleIdPattern().IsMatch(bundle))
            {
                Log.Warn($"A game in the promotion list of {account} is incomplete or has a malformed bundle id; it is skipped.");
                continue;
            }
            entries.Add((name, bundle, app));
        }
        return entries;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex BundleIdPattern();

    private static void SetActive(GameObject? go, bool on)
    {
        if (GameObject.Exists(go)) go!.SetActive(on);
    }

    /// <summary>Forgets every list read; for tests that start a fresh game.</summary>
    internal static void ResetLists()
    {
        ListsByAccount.Clear();
        PromoGames = new();
        Initialized = false;
    }
}
