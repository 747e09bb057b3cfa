using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Services.HouseAds;

/// <summary>
/// The house network's own object (kept across scene loads, made when first needed): it answers loads
/// about half a second after the request, draws the visible banners at the top centre and the
/// interstitial card over everything. The card is a modal GUI layer, so it takes all input while shown.
/// Every event goes to the main-thread queue and reaches its listeners between frames.
/// </summary>
public sealed class HouseAdsHost : Component
{
    /// <summary>Seconds of real time between a request and its answer.</summary>
    public const float LoadDelay = 0.5f;

    /// <summary>The card's close button, in the game's language.</summary>
    public static string CloseCaption => languages.lang == 1 ? "Закрыть" : "Close";

    private static ref HouseAdsHost? _current => ref ServiceState.Current.houseAdsHostCurrent;

    private readonly List<(float due, Action answer)> _pending = new();
    /// <summary>
    /// Drawn in this order; a banner stays listed, loaded or not, until its Destroy removes it.
    /// </summary>
    private readonly List<BannerView> _banners = new();
    /// <summary>
    /// OpenCard and CloseCard change this together with the layer's modal flag; a modal layer
    /// without a card would block input with nothing to close.
    /// </summary>
    private Interstitial? _card;
    private GUIStyle? _backdrop, _shade, _closeButton, _picture, _headline, _bannerHeadline, _tag;
    /// <summary>
    /// The screen size the fonts were set for, as w * 65536 + h: 1920 × 1080 gives 125830200. The
    /// initial -1 makes the first OnGUI create the styles.
    /// </summary>
    private int _styledFor = -1;

    /// <summary>The host of the running world, made on first use.</summary>
    internal static HouseAdsHost Get()
    {
        if (_current != null && !_current.gameObject.IsDestroyed) return _current;
        var go = new GameObject("House ads");
        DontDestroyOnLoad(go);
        _current = go.AddComponent<HouseAdsHost>();
        return _current;
    }

    /// <summary>The interstitial on screen, or null.</summary>
    public static Interstitial? cardOnScreen => _current != null && !_current.gameObject.IsDestroyed ? _current._card : null;

    /// <summary>Requests still waiting for their answer.</summary>
    public static int pendingRequests => _current != null && !_current.gameObject.IsDestroyed ? _current._pending.Count : 0;

    /// <summary>
    /// Listeners may destroy a banner or show another card; queueing keeps such changes out of the
    /// loops in Update and OnGUI.
    /// </summary>
    internal static void Deliver(Action evt) => MainThread.Post(evt);

    protected override void Awake() => GUI.ShowLayer(this, modal: false);

    /// <summary>Answers a request after <see cref="LoadDelay"/>: an advert, or an error message (null advert).</summary>
    internal void Request(string adUnitId, string expectedUnitId, string format, Action<HouseAd?, string?> answer)
    {
        // The mode is read when the request is made, and before the unit check, so in Off mode a
        // wrong unit goes unanswered too.
        switch (AdSettings.Mode)
        {
            case AdMode.Off:
                return; // serving switched off: requests go unanswered
            case AdMode.Fail:
                Schedule(() => answer(null, $"No ad to show: serving of house adverts is set to fail ({format})"));
                return;
        }
        if (adUnitId != expectedUnitId)
        {
            Schedule(() => answer(null, $"Unknown {format} ad unit \"{adUnitId}\""));
            return;
        }
        // Next runs inside the answer, so the rotation moves on only when the answer is carried
        // out, and failures use up no advert.
        Schedule(() => answer(HouseAdCatalog.Next(), null));
    }

    private void Schedule(Action answer) => _pending.Add((Time.realtimeSinceStartup + LoadDelay, answer));

    internal void Track(BannerView b) { if (!_banners.Contains(b)) _banners.Add(b); }
    internal static void Untrack(BannerView b) => _current?._banners.Remove(b);

    /// <summary>
    /// Refuses while any card is up and leaves that card alone; Interstitial.Show turns false into
    /// OnAdFailedToShow.
    /// </summary>
    internal bool OpenCard(Interstitial i)
    {
        if (_card != null) return false;
        _card = i;
        GUI.ShowLayer(this, modal: true);
        return true;
    }

    internal static void CloseCardSilently(Interstitial i)
    {
        // Destroying an interstitial that is not on screen must not take down another one's card.
        if (_current == null || _current._card != i) return;
        _current.CloseCard();
    }

    private void CloseCard()
    {
        _card = null;
        GUI.ShowLayer(this, modal: false);
    }

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].due > now) continue;
            Deliver(_pending[i].answer);
            // Stepping back lets the loop visit the entry that slid into this slot; otherwise the
            // second of two due together would wait for another Update.
            _pending.RemoveAt(i--);
        }
    }

    protected override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        Style(w, h);
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.isVisible) continue;
            var r = b.ScreenRect(w, h);
            if (GUI.Button(r, b.ad!.bannerPicture, _picture!)) b.Clicked();
            // The headline sits on a shaded band on the right, readable over any picture; a long one
            // (the Russian texts run longer) takes a smaller font rather than spill over the picture.
            float inset = MathF.Round(r.width * 0.03f);
            var band = new Rect(r.x + r.width * 0.45f, r.y, r.width * 0.55f, r.height);
            var headline = b.ad.headline;
            int font = Math.Max(8, (int)MathF.Round(r.height * 0.3f));
            float room = band.width - 2f * inset, width = GUI.measureText(headline, font);
            _bannerHeadline!.fontSize = width > room && room > 0f ? Math.Max(8, (int)(font * room / width)) : font;
            GUI.Box(band, "", _shade!);
            GUI.Label(new Rect(band.x, band.y, band.width - inset, band.height), headline, _bannerHeadline);
            if (Event.current.type == GuiEventType.Repaint) b.Drawn();
        }
        if (_card != null) DrawCard(_card, w, h);
    }

    private void DrawCard(Interstitial card, int w, int h)
    {
        var e = Event.current;
        if (e.type == GuiEventType.KeyDown && e.keyCode == KeyCode.Escape)
        {
            Event.Use();
            Dismiss(card);
            // The card is already gone, so the rest of this pass must not draw it.
            return;
        }
        GUI.Box(new Rect(0f, 0f, w, h), "", _backdrop!);
        float margin = MathF.Round(Math.Min(w, h) * 0.05f);
        float headlineHeight = MathF.Round(h * 0.1f);
        // Leaves room for three margins and the headline. On 1920 × 1080 that is 1812 × 810, so
        // the height limits the picture to 1440 × 810; on 1080 × 1920 the width limits it to 972.
        float availW = w - 2f * margin, availH = h - 3f * margin - headlineHeight;
        float pw = Math.Min(availW, availH * 16f / 9f), ph = pw * 9f / 16f;
        var picture = new Rect(MathF.Round((w - pw) / 2f), MathF.Round(margin + (availH - ph) / 2f), MathF.Round(pw), MathF.Round(ph));
        if (GUI.Button(picture, card.ad.cardPicture, _picture!)) card.Clicked();
        GUI.Label(new Rect(picture.x + margin * 0.3f, picture.y + margin * 0.2f, picture.width, h * 0.05f), Tag, _tag!);
        GUI.Label(new Rect(0f, picture.yMax + margin * 0.5f, w, headlineHeight), card.ad.headline, _headline!);
        float bw = MathF.Round(h * 0.24f), bh = MathF.Round(h * 0.09f);
        if (GUI.Button(new Rect(w - bw - margin * 0.5f, margin * 0.5f, bw, bh), CloseCaption, _closeButton!)) Dismiss(card);
    }

    private void Dismiss(Interstitial card)
    {
        if (_card != card) return;
        // Closing comes before reporting, so a listener to OnAdDismissed finds the screen free for
        // another interstitial.
        CloseCard();
        card.Dismissed();
    }

    private static string Tag => languages.lang == 1 ? "Реклама" : "Ad";

    private void Style(int w, int h)
    {
        // Styles and their textures are created once; a new screen size changes only the font
        // sizes.
        if (_styledFor == w * 65536 + h) return;
        _styledFor = w * 65536 + h;
        _backdrop ??= new GUIStyle { name = "house ad backdrop", normal = { background = Solid(new Color(0.03f, 0.03f, 0.05f)) } };
        _picture ??= new GUIStyle { name = "house ad picture" };
        _shade ??= new GUIStyle { name = "house ad shade", normal = { background = Solid(new Color(0f, 0f, 0f, 0.45f)) } };
        _closeButton ??= new GUIStyle
        {
            name = "house ad close", alignment = TextAnchor.MiddleCenter,
            normal = { background = Solid(new Color(0.92f, 0.92f, 0.94f)), textColor = new Color(0.1f, 0.1f, 0.12f) },
            hover = { background = Solid(Color.white), textColor = Color.black },
            active = { background = Solid(new Color(0.75f, 0.75f, 0.8f)), textColor = Color.black },
        };
        _headline ??= new GUIStyle { name = "house ad headline", alignment = TextAnchor.MiddleCenter, normal = { textColor = Color.white } };
        _bannerHeadline ??= new GUIStyle { name = "house ad banner headline", alignment = TextAnchor.MiddleRight, normal = { textColor = Color.white } };
        _tag ??= new GUIStyle { name = "house ad tag", alignment = TextAnchor.UpperLeft, normal = { textColor = new Color(1f, 1f, 1f, 0.8f) } };
        int unit = Math.Min(w, h);
        // This font follows the height, as the button's rectangle does; the next two follow the
        // shorter side.
        _closeButton.fontSize = Math.Max(8, (int)MathF.Round(h * 0.04f));
        _headline.fontSize = Math.Max(8, (int)MathF.Round(unit * 0.05f));
        _tag.fontSize = Math.Max(8, (int)MathF.Round(unit * 0.03f));
    }

    private static Texture2D Solid(Color c) => Texture2D.Solid(c, "house ad solid");
}
