/*
 * Builds the canvas shown while scenes change, with a level roulette, a result window and a plain
 * cover, and hands all three to a LoadingController. Each helper creates UI objects, adds the
 * component that drives them and stores the texts, images and buttons in its fields, so later code
 * reaches its widgets without searching. Siblings made later are drawn over earlier ones, so the
 * order of the calls is also the layering. The result window also needs a small 3D stage, where a
 * separate camera renders a character into a texture.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>
/// The loading screen that covers every scene swap: the level roulette while a level loads, the result
/// window at a session's end, or a plain cover after the player left. Its controller chooses one.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string CanvasName = "LoadingCanvas";
    /// <summary>
    /// Sets both how many tiles are made and how far StartPos lies from EndPos, so a change here
    /// keeps the two in step.
    /// </summary>
    public const int StripLength = 6;
    /// <summary>
    /// Slots are 250 wide and 275 apart, starting at 40, so the fourth ends at 40 + 3 * 275 + 250 =
    /// 1115, inside the 1160 wide card. A fifth would run past its edge.
    /// </summary>
    public const int SummarySlots = 4;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TileSize = new(340f, 230f);
    private static readonly Vector2 FrontSize = new(560f, 380f);

    // The result character is drawn far from every stage, by its own camera, on its own layer.
    private static readonly Vector3 CharacterStage = new(1000f, 0f, 0f);
    /// <summary>
    /// A bit index, not a mask. The result camera shifts it into 1 &lt;&lt; 29 and OnLayer gives it
    /// to the figure; if the two differ, the camera draws no figure.
    /// </summary>
    private const int CharacterLayer = 29;

    /// <summary>
    /// The three views share one stretched root. The cover is added last, so it lies over the other
    /// two for as long as it is active.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvasObject = new GameObject(CanvasName, scene);
        // Menu canvases that keep the default order stay under this one, while the start-up
        // curtain, at 500, still lies over it.
        canvasObject.AddComponent<Canvas>().SortOrder = 100;
        var root = UiKit.Stretched("Loading", canvasObject.Transform);

        var roulette = BuildRoulette(root.Transform);
        var result = BuildResult(scene, root.Transform);
        var cover = UiKit.Stretched("LoadingCover", root.Transform);
        UiKit.Fill(cover, UiKit.Purple, raycast: true);
        UiKit.Title(UiKit.Placed("Text", cover.Transform, Centre, new Vector2(1200f, 160f)), "Loading.Title", 100f, UiKit.White);

        // The controller has its own object outside the canvas, so hiding a view does not switch
        // it off. Its fields are filled only after AddComponent returns, so it cannot rely on them
        // at the moment it is added.
        var controller = new GameObject("LoadingController", scene).AddComponent<LoadingController>();
        controller.Roulette = roulette;
        controller.Result = result;
        controller.Load = cover.GameObject;
    }

    /// <summary>
    /// Returns the window with its texts still empty and its tiles unplaced; the strip's positions
    /// and pictures come from RouletteWindow, which works from the list and the two end points
    /// stored here.
    /// </summary>
    private static RouletteWindow BuildRoulette(Transform parent)
    {
        var root = UiKit.Stretched("RouletteWindow", parent);
        var window = root.GameObject.AddComponent<RouletteWindow>();
        // The fill spans the screen and takes raycasts, so a press during loading does not reach a
        // canvas underneath.
        UiKit.Fill(root, UiKit.Blue, raycast: true);
        UiKit.Fill(UiKit.Placed("Glow", root.Transform, new Vector2(0.5f, 0.42f), new Vector2(1500f, 900f)), Color.FromRgba(255, 255, 255, 40), 450f);

        UiKit.Title(UiKit.Placed("RouletteTitle", root.Transform, new Vector2(0.5f, 0f), new Vector2(1400f, 150f), new Vector2(0f, 40f)),
            RouletteWindow.TitleTerm, 110f, UiKit.Yellow);
        // The title takes up 40 to 190 from the top, so 195 puts the round pill 5 below it.
        var round = UiKit.Placed("RoundText", root.Transform, new Vector2(0.5f, 0f), new Vector2(600f, 70f), new Vector2(0f, 195f));
        UiKit.Fill(round, UiKit.PinkEdge, 35f);
        // The label sits on its own child: one element paints one graphic.
        window.RoundText = UiKit.Label(UiKit.Stretched("Text", round.Transform), string.Empty, UiKit.BodySize, UiKit.White, UiFonts.Title, 3f);

        var strip = UiKit.Placed("Strip", root.Transform, new Vector2(0f, 1f), new Vector2(1920f, 280f), new Vector2(0f, -40f));
        UiKit.Fill(strip, UiKit.InkShadow);
        // The mask clips tiles at the strip's edges. Without it, tiles waiting at StartPos or
        // passing EndPos would show beside the strip.
        strip.GameObject.AddComponent<RectMask>();
        for (var i = 0; i < StripLength; i++)
        {
            window.MoveImeges.Add(Tile($"StripImage{i}", strip.Transform, new Vector2(0f, 0.5f), TileSize, 60f));
        }

        // One strip length apart: a picture leaving on the left comes back in on the right.
        var pitch = TileSize.X + window.Indent;
        // The strip is 1920 wide, so 1960 is 40 beyond its right edge, where a tile can appear
        // unseen. EndPos is six pitches to the left: an Indent of 20, for example, gives a pitch
        // of 360 and an EndPos.X of 1960 - 2160 = -200. Indent is read once here, so changing it
        // later does not move these points.
        window.StartPos = new Vector2(1960f, 0f);
        window.EndPos = new Vector2(window.StartPos.X - (StripLength * pitch), 0f);

        // The front picture and its caption ribbon stay clear of the strip below.
        var front = UiKit.Placed("FrontIcon", root.Transform, new Vector2(0.5f, 0.42f), FrontSize);
        window.Icon = Tile("Icon", front.Transform, Centre, FrontSize, 96f, outlined: true);

        var caption = UiKit.Placed("Caption", root.Transform, new Vector2(0.5f, 0.42f), new Vector2(900f, 96f), new Vector2(0f, 240f));
        UiKit.Fill(caption, UiKit.Ink, 48f);
        window.Caption = UiKit.Label(UiKit.Stretched("Text", caption.Transform, 8f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f);
        // Level names differ in length, so the caption shrinks to fit the ribbon instead of
        // spilling out of it.
        window.Caption.BestFit = true;

        // Made last so that it covers the whole roulette once it is activated. It starts inactive,
        // since a white full-screen image would hide the tiles.
        var end = UiKit.Stretched("EndImage", root.Transform);
        window.EndImage = UiKit.Fill(end, Color.White, raycast: true);
        end.GameObject.SetActive(false);
        return window;
    }

    /// <summary>A picture tile: a white frame, the level's colour and its emblem.</summary>
    private static RouletteElement Tile(string name, Transform parent, Vector2 anchor, Vector2 size, float emblemSize, bool outlined = false)
    {
        var tile = UiKit.Placed(name, parent, anchor, size);
        // The frame is this fill showing round the inset picture. Its radius is 8 larger than the
        // picture's, which keeps the border even at the corners for the plain 8 wide frame.
        UiKit.Fill(tile, outlined ? UiKit.Ink : UiKit.White, UiKit.Radius + 8f);
        var picture = UiKit.Stretched("Picture", tile.Transform, outlined ? 14f : 8f);
        var element = tile.GameObject.AddComponent<RouletteElement>();
        element.Icon = UiKit.Fill(picture, UiKit.Grey, UiKit.Radius);
        // The scenery goes in before the name label, so the name is drawn on top of it.
        LevelPictures.Scenery(picture, UiKit.Radius);
        element.Emblem = NameLabel(picture, emblemSize);
        return element;
    }

    /// <summary>
    /// The main column is shifted 230 left to clear the card on the right. On a 1920 wide canvas
    /// the summary card spans 150 to 1310, and the character card, 520 wide with a margin of 70,
    /// starts at 1330.
    /// </summary>
    private static ResultWindow BuildResult(Scene scene, Transform parent)
    {
        var back = UiKit.Stretched("ResultBack", parent);
        UiKit.Fill(back, UiKit.Purple, raycast: true);
        UiKit.Fill(UiKit.Placed("Glow", back.Transform, new Vector2(0.5f, 0.4f), new Vector2(1600f, 900f)), Color.FromRgba(255, 255, 255, 36), 450f);

        var root = UiKit.Stretched("ResultWindow", parent);
        var window = root.GameObject.AddComponent<ResultWindow>();
        // The backing is a sibling of the window and not its child, so the window needs this
        // reference to show and hide it together with itself.
        window.Back = back.GameObject;

        var title = UiKit.Placed("ResultTitle", root.Transform, new Vector2(0.5f, 0f), new Vector2(1400f, 150f), new Vector2(0f, 30f));
        // The shadow is a second label, 9 lower and made first so that it lies behind. Both hold
        // the same words, so a new title must be written to both.
        var shadow = UiKit.Stretched("Shadow", title.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 9f);
        window.TitleShadowText = UiKit.Label(shadow, string.Empty, 110f, UiKit.InkShadow, UiFonts.Title, 8f);
        window.TitleText = UiKit.Label(UiKit.Stretched("Text", title.Transform), string.Empty, 110f, UiKit.Yellow, UiFonts.Title, 8f);
        window.PlaceText = UiKit.Label(UiKit.Placed("PlaceText", root.Transform, new Vector2(0.5f, 0f), new Vector2(1100f, 56f), new Vector2(-230f, 160f)),
            string.Empty, 44f, UiKit.White, UiFonts.Title, 3f);
        window.PlaceText.BestFit = true;

        var wallet = UiKit.Placed("Wallet", root.Transform, new Vector2(1f, 0f), new Vector2(320f, 92f), new Vector2(-40f, 50f));
        UiKit.Fill(wallet, UiKit.InkShadow, 46f);
        UiKit.CoinIcon(wallet.Transform, new Vector2(0f, 0.5f), 104f, new Vector2(-16f, 0f));
        window.SoftText = UiKit.Label(UiKit.Placed("SoftText", wallet.Transform, new Vector2(1f, 0.5f), new Vector2(220f, 80f), new Vector2(-24f, 0f)),
            "0", UiKit.LabelSize, UiKit.White, UiFonts.Title, 4f, TextAlign.Right);

        var card = UiKit.CardPanel("SummaryCard", root.Transform, new Vector2(0.5f, 0f), new Vector2(1160f, 270f), new Vector2(-230f, 220f));
        // The lookup depends on CardPanel naming its inner panel "Face". The ! checks nothing at
        // run time, so a renamed child would surface as a null failure further on.
        var face = card.Transform.Find("Face")!;
        for (var i = 0; i < SummarySlots; i++)
        {
            window.SummaryElements.Add(Slot($"Summary{i}", face, new Vector2(40f + (i * 275f), 0f)));
        }

        // Tall enough to read at the window's body size; the reward pill below makes room for it.
        window.MedalsText = Widgets.Fitted(UiKit.Label(UiKit.Placed("MedalsText", root.Transform, new Vector2(0.5f, 0f), new Vector2(1160f, 56f), new Vector2(-230f, 492f)),
            string.Empty, UiKit.BodySize, UiKit.White, UiFonts.Bold, 2f), 0.6f);

        // The column stacks downwards: the card covers 220 to 490, the medals text 492 to 548, and
        // this pill begins at 560. A taller item needs those below it moved too.
        var reward = UiKit.Placed("SoftReward", root.Transform, new Vector2(0.5f, 0f), new Vector2(440f, 130f), new Vector2(-230f, 560f));
        UiKit.Fill(reward, UiKit.YellowEdge, 65f);
        UiKit.Fill(UiKit.Stretched("Face", reward.Transform, 6f), UiKit.Yellow, 60f);
        var panel = reward.GameObject.AddComponent<RewardPanel>();
        var coin = UiKit.CoinIcon(reward.Transform, new Vector2(0f, 0.5f), 130f, new Vector2(-30f, 0f));
        panel.Icon = coin.GameObject.GetComponent<Image>();
        panel.CountText = UiKit.Label(UiKit.Placed("CountText", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(260f, 110f), new Vector2(40f, 0f)),
            "0", 72f, UiKit.White, UiFonts.Title, 5f);
        window.SoftReward = panel;

        // Takes the same place at the right edge as the character card built below, so showing
        // both at once would overlap them.
        var coinSkin = UiKit.CardPanel("CoinSkin", root.Transform, new Vector2(1f, 0.5f), new Vector2(520f, 420f), new Vector2(-70f, 20f));
        var coinFace = coinSkin.Transform.Find("Face")!;
        UiKit.Localized(UiKit.Placed("Caption", coinFace, new Vector2(0.5f, 0f), new Vector2(460f, 90f), new Vector2(0f, 30f)),
            "Result.AllSkins", UiKit.BodySize, UiKit.TextDark, UiFonts.Bold).BestFit = true;
        UiKit.CoinIcon(coinFace, Centre, 160f, new Vector2(0f, 10f));
        window.CointSkinText = UiKit.Label(UiKit.Placed("CointSkinText", coinFace, new Vector2(0.5f, 1f), new Vector2(400f, 100f), new Vector2(0f, -30f)),
            "+0", 72f, UiKit.Yellow, UiFonts.Title, 5f);
        window.CoinSkinObj = coinSkin.GameObject;

        window.RenderChar = BuildRenderChar(scene, root.Transform);

        var ad = UiKit.ChunkyButton("BtnDoubleReward", root.Transform, new Vector2(0.5f, 1f), new Vector2(560f, 150f), UiKit.Green, UiKit.GreenEdge, new Vector2(-230f, -200f));
        var adFace = UiKit.FaceOf(ad);
        // The shop's and skins' "AD" mark, so every button that plays an advert says so the same way.
        SkinsWindowBuilder.AdvertMark(adFace);
        // The mark exists only after AdvertMark has run, and it is found by name, so the call
        // above must come first and keep that name.
        window.AdIcon = adFace.Find("AdMark")!.GameObject;
        window.SoftRewardAdText = UiKit.Label(UiKit.Placed("Label", adFace, new Vector2(1f, 0.5f), new Vector2(400f, 110f), new Vector2(-20f, 0f)),
            string.Empty, 60f, UiKit.White, UiFonts.Title, 4f);
        window.SoftRewardAdText.BestFit = true;
        window.AdButton = ad;

        // Counted from the bottom, this button covers 50 to 160 and the advert button starts at
        // 200, which leaves a gap of 40.
        var menu = UiKit.ChunkyButton("BtnResultMainMenu", root.Transform, new Vector2(0.5f, 1f), new Vector2(440f, 110f), UiKit.Blue, UiKit.BlueEdge, new Vector2(-230f, -50f));
        window.MainMenuButtonText = UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(menu), 10f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f);
        window.MainMenuButtonText.BestFit = true;
        menu.IsDefaultSelection = true;
        window.MainMenuButton = menu;

        var notAvailable = UiKit.Stretched("NotAvaliblePanel", root.Transform);
        window.NotAvaliblePanel = notAvailable.GameObject;
        notAvailable.GameObject.SetActive(false);
        // Both halves are switched off, as hiding only the window would leave the purple backing
        // on screen, still catching presses.
        root.GameObject.SetActive(false);
        back.GameObject.SetActive(false);
        return window;
    }

    /// <summary>A level's name across its picture: wrapped onto two lines and shrunk to fit when long.</summary>
    private static Text NameLabel(RectTransform picture, float size)
    {
        // Padding, font range and the last width scale with the size. A size of 60 gives a padding
        // of 10.8, fonts from 21 to 60 and a width of 4.2; the floor of 3 takes over for sizes
        // below about 43.
        var text = UiKit.Label(UiKit.Stretched("Emblem", picture.Transform, size * 0.18f), "?", size, UiKit.White, UiFonts.Title, MathF.Max(3f, size * 0.07f));
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = size * 0.35f;
        text.MaxFontSize = size;
        return text;
    }

    private static SummaryElement Slot(string name, Transform parent, Vector2 position)
    {
        var slot = UiKit.Placed(name, parent, new Vector2(0f, 0.5f), new Vector2(250f, 220f), position);
        var element = slot.GameObject.AddComponent<SummaryElement>();
        element.Back = UiKit.Fill(slot, UiKit.Grey, UiKit.Radius);
        var icon = UiKit.Stretched("Icon", slot.Transform, 26f);
        element.Icon = UiKit.Fill(icon, UiKit.Grey, UiKit.Radius - 8f);
        LevelPictures.Scenery(icon, UiKit.Radius - 8f);
        element.Emblem = NameLabel(icon, 44f);

        // The medal overhangs the slot's corner, an ink ring round the place colour and its number.
        var medal = UiKit.Placed("Medal", slot.Transform, new Vector2(1f, 0f), new Vector2(84f, 84f), new Vector2(20f, -20f));
        UiKit.Fill(medal, UiKit.Ink, 42f);
        element.Medal = UiKit.Fill(UiKit.Stretched("Face", medal.Transform, 6f), UiKit.Grey, 36f);
        element.MedalText = UiKit.Label(UiKit.Stretched("Number", element.Medal.Transform), string.Empty, 44f, UiKit.White, UiFonts.Title, 4f);
        element.MedalText.BestFit = true;
        // The badge is the outer ring, parent of the face and number, so one switch shows or hides
        // the whole medal. It starts hidden, and the summary code has to turn it on.
        element.MedalBadge = medal.GameObject;
        medal.GameObject.SetActive(false);
        return element;
    }

    /// <summary>
    /// Builds the card and the stage it looks at. The stage hangs from the scene and not from the
    /// card, so hiding the card leaves it active; Figure, Turntable and Target are the handles
    /// ResultRenderChar has on it.
    /// </summary>
    private static ResultRenderChar BuildRenderChar(Scene scene, Transform parent)
    {
        var card = UiKit.CardPanel("RenderChar", parent, new Vector2(1f, 0.5f), new Vector2(520f, 620f), new Vector2(-70f, 20f));
        var face = card.Transform.Find("Face")!;
        var render = card.GameObject.AddComponent<ResultRenderChar>();
        UiKit.Localized(UiKit.Placed("Caption", face, new Vector2(0.5f, 0f), new Vector2(460f, 80f), new Vector2(0f, 20f)),
            "Result.BonusSkin", UiKit.BodySize, UiKit.CardHeader, UiFonts.Title, 2f).BestFit = true;
        var picture = UiKit.Placed("Picture", face, new Vector2(0.5f, 0f), new Vector2(420f, 420f), new Vector2(0f, 100f));
        UiKit.Fill(picture, UiKit.Row, UiKit.Radius);
        // Clear until the render has a picture: an image without its texture paints a plain block.
        render.Silhouette = UiKit.Fill(UiKit.Stretched("Silhouette", picture.Transform), Color.Clear, UiKit.Radius);
        // Drawn over the silhouette and under the question mark, which is added after both.
        var raw = UiKit.Stretched("RawImage", picture.Transform);
        render.RawImage = UiKit.Fill(raw, Color.Clear, UiKit.Radius);
        var questions = UiKit.Placed("Questions", picture.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        UiKit.Label(questions, "?", 190f, UiKit.Yellow, UiFonts.Title, 12f);
        render.Questions = questions.GameObject;
        render.ProgressText = UiKit.Label(UiKit.Placed("ProgressText", face, new Vector2(0.5f, 1f), new Vector2(300f, 80f), new Vector2(0f, -20f)),
            "0%", 64f, UiKit.Pink, UiFonts.Title, 4f);

        // The character figure on a turntable, drawn by its own camera into the card's image.
        var stage = new GameObject("ResultCharacterStage", scene);
        stage.Transform.Position = CharacterStage;
        // The target is square, like the 420 by 420 picture it is meant for, so the figure is not
        // stretched.
        var target = new RenderTexture(512, 512);
        var cameraObject = new GameObject("ResultCharacterCamera", stage.Transform);
        // Far enough back that a tall costume's ears or horns stay in the picture through the hop and the stretch.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.15f, 3.9f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // A fully transparent background lets the card's own picture colour show round the figure.
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = 1 << CharacterLayer;
        // At a distance of 3.9, 40 degrees covers about 2 * 3.9 * tan(20°) = 2.84 units. Moving
        // the camera or changing the figure's scale of 1.2 alters how much room is left round it.
        camera.FieldOfView = 40f;
        var light = new GameObject("ResultCharacterLight", stage.Transform);
        light.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.8f, 0f);
        light.AddComponent<DirectionalLight>().Intensity = 1.1f;
        var turntable = new GameObject("Turntable", stage.Transform);
        render.Turntable = turntable.Transform;
        var skins = DisplayCharacter.Build(turntable.Transform, scale: 1.2f);
        skins.IsStartCurSkin = false;
        var idles = turntable.AddComponent<RandomizationAnim>();
        // Collected from the turntable's children, so the character must be built before this
        // line.
        idles.Animators = DisplayCharacter.Animators(turntable);
        idles.Clips = [CharacterAnimations.Wave.Name, CharacterAnimations.Stretch.Name, CharacterAnimations.Hop.Name];
        // Runs after the character is built, because it reaches just the objects that exist at
        // this moment.
        OnLayer(turntable, CharacterLayer);
        render.Figure = turntable;
        render.Skins = skins;
        render.Target = target;
        return render;
    }

    /// <summary>
    /// Walks the whole tree, since setting a parent's layer alone would leave the child meshes out
    /// of the camera's mask. It ends at objects without children.
    /// </summary>
    private static void OnLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            OnLayer(root.Transform.GetChild(i).GameObject, layer);
        }
    }
}
