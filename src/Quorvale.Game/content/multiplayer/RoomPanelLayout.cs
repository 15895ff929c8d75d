/*
 * Builds the multiplayer menu page and connects its widgets to the LobbyManager and
 * RoomListingMenu placed on the page object. Build adds those two components first, since the
 * column and overlay helpers write their labels, panels and templates into them. Button clicks
 * then call the lobby, mostly passing the input field concerned. ChatBox and ChatLineTemplate also
 * serve the multiplayer scene's chat, so a change to their layout shows in both places.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.Networking;

namespace Quorvale.Game.Content.Multiplayer;

/// <summary>
/// The menu's MULTIPLAYER page: the connection line, the player's nickname with an edit
/// button, the create-room form (with a suggested name), join random and share; the room
/// list in the middle; the chosen room's details and JOIN on the right, with the room chat
/// below once in a room; and the overlays for the first nickname, a failed connection and
/// the busy indicator. The lobby manager and the room list sit on the page's objects.
/// </summary>
public static class RoomPanelLayout
{
    /// <summary>
    /// MultiplayerScene takes its own name from this constant, which keeps the scene the lobby is
    /// told about and the one that is built under the same name.
    /// </summary>
    public const string GameplaySceneName = "GamePlay Multiplayer";
    /// <summary>
    /// Used for the create-room warning as well as for the full-room line of a list entry.
    /// </summary>
    public static readonly Colour FullColour = new(0.95f, 0.35f, 0.3f);

    /// <summary>Buttons on a card: a shade lighter than the card, so they read as buttons.</summary>
    public static readonly Colour CardButton = new(0.27f, 0.32f, 0.45f);

    /// <summary>
    /// Returns the page hidden, with the lobby already assigned to the menu.
    /// </summary>
    public static SceneObject Build(Canvas canvas, MenuManager menu, UiPadding pages)
    {
        Image page = MenuUi.Screen(canvas, "Room Panel", MenuUi.Page, pages);
        MenuUi.Title(page, "MULTIPLAYER", 30f, 60f);
        NetworkView view = page.Object.AddComponent<NetworkView>();
        // The multiplayer scene's chat card uses the same view id, so both ends of the room chat
        // must change together.
        view.ViewId = LobbyManager.ChatViewId;
        LobbyManager lobby = page.Object.AddComponent<LobbyManager>();
        lobby.gameplaySceneName = GameplaySceneName;
        RoomListingMenu listing = page.Object.AddComponent<RoomListingMenu>();
        menu.lobbyManager = lobby;

        lobby.informer = MenuUi.Label(page, "Informer", "", MenuUi.TopCentre, new Vector2(0f, 105f), new Vector2(1200f, 50f), 32f, TextAnchor.MiddleCenter, MenuUi.Accent);

        BuildPlayerColumn(page, lobby);
        BuildRoomList(page, listing);
        BuildRoomColumn(page, lobby);

        // Both nickname overlays come from one helper and hand their field to the same lobby
        // method; they differ in name, title and hint.
        lobby._NickName = NicknameOverlay(page, lobby, "Nick Name", "CHOOSE A NICKNAME", "Other drivers see it above your car.");
        // The hint is fixed text, while the field's limit comes from LobbyManager.MaxNickname.
        // Update the wording if that limit changes.
        lobby._EditNickName = NicknameOverlay(page, lobby, "Edit Nick Name", "CHANGE YOUR NICKNAME", "3 to 20 characters.");
        lobby._InterNetWarning = WarningOverlay(page, lobby);
        // Parented to the page, not to a column, so it covers the whole page while shown.
        Image loading = MenuUi.Screen(page, "Loading", new Colour(0f, 0f, 0f, 0.55f));
        MenuUi.Title(loading, "PLEASE WAIT...", 400f, 70f);
        loading.Object.SetActive(false);
        lobby._Loading = loading.Object;

        page.Object.SetActive(false);
        return page.Object;
    }

    /// <summary>
    /// Contents keep a margin of 30 on the 600 wide card, which leaves 540 for full-width rows.
    /// Suggest and Create split such a row: 30 to 290 and 310 to 570, with a gap of 20.
    /// </summary>
    private static void BuildPlayerColumn(Image page, LobbyManager lobby)
    {
        Image card = MenuUi.Card(page, "Player", MenuUi.TopLeft, new Vector2(40f, 170f), new Vector2(600f, 700f));
        MenuUi.Label(card, "Heading", "YOUR NAME", MenuUi.TopLeft, new Vector2(30f, 20f), new Vector2(540f, 50f), 30f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        lobby._PlayerName = MenuUi.Label(card, "Player Name", "", MenuUi.TopLeft, new Vector2(30f, 70f), new Vector2(350f, 70f), 44f);
        lobby._PlayerName.Bold = true;
        MenuUi.Button(card, "Edit", "EDIT", MenuUi.TopRight, new Vector2(-30f, 70f), new Vector2(180f, 70f), () =>
        {
            // Build assigns this overlay after the column is made. The handler reads it at click
            // time, so the order does no harm, and a null overlay is simply skipped.
            lobby._EditNickName?.SetActive(true);
            lobby.Click();
        }, CardButton);

        MenuUi.Label(card, "Create Heading", "CREATE A ROOM", MenuUi.TopLeft, new Vector2(30f, 190f), new Vector2(540f, 50f), 30f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        // Shared by the two buttons below: Suggest passes it to be filled, Create passes it to be
        // read. Typing stops at the network's own limit for room names.
        InputField roomName = UiFactory.InputField(card, "Room Name", "Room name", new Vector2(540f, 80f), Net.NetText.RoomName.MaxChars);
        roomName.RectTransform.Place(MenuUi.TopLeft, new Vector2(30f, 245f), new Vector2(540f, 80f));
        MenuUi.Button(card, "Suggest", "SUGGEST", MenuUi.TopLeft, new Vector2(30f, 345f), new Vector2(260f, 80f), () =>
        {
            lobby.UpdateRoomCreatFeaild(roomName);
            lobby.Click();
        }, CardButton);
        MenuUi.Button(card, "Create", "CREATE", MenuUi.TopLeft, new Vector2(310f, 345f), new Vector2(260f, 80f), () =>
        {
            lobby.CreateRoom(roomName);
            lobby.Click();
        }, MenuUi.Good);
        // Starts empty in the strip between the buttons, which end at 425, and Join Random, which
        // starts at 500.
        lobby._CreateRoomWarning = MenuUi.Label(card, "Create Warning", "", MenuUi.TopLeft, new Vector2(30f, 435f), new Vector2(540f, 50f), 28f, TextAnchor.MiddleLeft, FullColour);
        MenuUi.Button(card, "Join Random", "JOIN ANY ROOM", MenuUi.TopLeft, new Vector2(30f, 500f), new Vector2(540f, 80f), () =>
        {
            lobby.JoinRandomRoom();
            lobby.Click();
        }, MenuUi.Primary);
        MenuUi.Button(card, "Share", "INVITE A FRIEND", MenuUi.TopLeft, new Vector2(30f, 600f), new Vector2(540f, 70f), () =>
        {
            lobby.ShareGame();
            lobby.Click();
        }, CardButton);
    }

    private static void BuildRoomList(Image page, RoomListingMenu listing)
    {
        Image card = MenuUi.Card(page, "Rooms", MenuUi.TopCentre, new Vector2(0f, 170f), new Vector2(600f, 700f));
        MenuUi.Label(card, "Heading", "ROOMS", MenuUi.TopLeft, new Vector2(30f, 20f), new Vector2(540f, 50f), 30f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        ScrollList list = UiFactory.ScrollList(card, "Room List", new Vector2(560f, 600f), 10f);
        list.RectTransform.Place(MenuUi.TopLeft, new Vector2(20f, 80f), new Vector2(560f, 600f));
        // The null-forgiving mark only quiets the compiler; a list without Content would throw
        // here.
        listing.Content = list.Content!.Object;
        // The listing receives a template, not a finished row, so it can make one entry per room.
        listing._RoomListingItem = RoomEntryTemplate();
        Text none = MenuUi.Label(card, "No Room", "No rooms yet.\nCreate one, or ask a friend to.", MenuUi.Centre, new Vector2(0f, 20f), new Vector2(520f, 120f), 32f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        // Left active, so the page opens with this message until the listing hides it.
        listing.NoRoomMsg = none.Object;
    }

    /// <summary>
    /// The details card ends at 170 + 330 = 500 and the chat starts at 520, ending at 870 like the
    /// two taller cards (170 + 700). Keep these sums when resizing one.
    /// </summary>
    private static void BuildRoomColumn(Image page, LobbyManager lobby)
    {
        Image card = MenuUi.Card(page, "Selected Room", MenuUi.TopRight, new Vector2(-40f, 170f), new Vector2(600f, 330f));
        MenuUi.Label(card, "Heading", "ROOM", MenuUi.TopLeft, new Vector2(30f, 20f), new Vector2(540f, 50f), 30f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        // A clear, click-through layer over the card that groups the room's details, so one
        // SetActive shows or hides them all.
        Image info = MenuUi.Screen(card, "Join Room Info", Colour.Clear);
        info.RaycastTarget = false;
        lobby._RoomName = MenuUi.Label(info, "Room Name", "", MenuUi.TopLeft, new Vector2(30f, 70f), new Vector2(540f, 60f), 40f);
        lobby._RoomName.Bold = true;
        lobby._TotalPlayerInRoom = MenuUi.Label(info, "Players", "", MenuUi.TopLeft, new Vector2(30f, 130f), new Vector2(540f, 50f), 32f);
        lobby._RoomType = MenuUi.Label(info, "Type", "", MenuUi.TopLeft, new Vector2(30f, 180f), new Vector2(540f, 50f), 32f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        MenuUi.Button(info, "Join", "JOIN", MenuUi.TopLeft, new Vector2(30f, 235f), new Vector2(540f, 75f), () =>
        {
            // Takes no room argument: the lobby itself has to know which room was picked.
            lobby.JoinSelectedRoom();
            lobby.Click();
        }, MenuUi.Good);
        info.Object.SetActive(false);
        lobby._joimRoomInfo = info.Object;
        // Occupies the same area as the details, so the two are alternatives: this hint starts
        // visible and the details start hidden.
        Text warning = MenuUi.Label(card, "Join Room Warning", "Pick a room from the list to see it here.", MenuUi.TopLeft, new Vector2(30f, 120f), new Vector2(540f, 120f), 32f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        lobby._joimRoomWarning = warning.Object;

        Image chat = MenuUi.Card(page, "Chat", MenuUi.TopRight, new Vector2(-40f, 520f), new Vector2(600f, 350f));
        // Hidden at first and stored on the lobby, which can then show it for a joined room.
        chat.Object.SetActive(false);
        lobby.chatLinesPanel = chat.Object;
        (SceneObject content, InputField field) = ChatBox(chat, new Vector2(560f, 240f), new Vector2(410f, 64f));
        lobby.chatLinesContent = content;
        lobby.chatLineTemplate = ChatLineTemplate(28f, 540f);
        MenuUi.Button(chat, "Send", "SEND", MenuUi.TopLeft, new Vector2(440f, 270f), new Vector2(140f, 64f), () => lobby.Chat(field), MenuUi.Primary);
    }

    /// <summary>A column of chat lines and the field to type in, for the lobby and the multiplayer scene.</summary>
    public static (SceneObject Content, InputField Field) ChatBox(Image card, Vector2 linesSize, Vector2 fieldSize)
    {
        Image lines = UiFactory.Panel(card, "Chat Lines", new Colour(0f, 0f, 0f, 0.25f), linesSize, 12f);
        lines.RectTransform.Place(MenuUi.TopLeft, new Vector2(20f, 20f), linesSize);
        RectTransform content = UiFactory.Element(lines, "Chat Lines Content");
        // The inset of 10 on each side leaves 540 of a 560 wide box, the width the lobby passes to
        // ChatLineTemplate; the multiplayer scene's 580 leaves 560 in the same way.
        content.Stretch(UiPadding.All(10f));
        VerticalLayoutGroup column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 2f;
        InputField field = UiFactory.InputField(card, "Chat Input", "Say something", fieldSize, ChatLog.MaxTextLength);
        // Sits 10 below the lines box, which itself starts at 20: a height of 240 gives y 270, and
        // 250 gives 280. Callers write that y into their Send button by hand, so a new offset here
        // must be copied there.
        field.RectTransform.Place(MenuUi.TopLeft, new Vector2(20f, linesSize.Y + 30f), fieldSize);
        return (content.Object, field);
    }

    /// <summary>
    /// The root is set up by the delegate when the template is built, so font size and width are
    /// captured from this call.
    /// </summary>
    public static Template ChatLineTemplate(float fontSize, float width) => new("Chat Line", root =>
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        // Row height follows the font: size 28 gives 35.
        rt.SizeDelta = new Vector2(width, fontSize * 1.25f);
        Text text = root.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        // The row has a fixed height for one line, so wrapped text would run into the next row.
        text.Wrap = false;
        text.Colour = Colour.White;
        text.RaycastTarget = false;
        // Gives whoever fills the line a direct reference to its text.
        root.AddComponent<ChatLine>().text = text;
    });

    /// <summary>
    /// The button sits on the root and the labels are its children. They ignore raycasts so that a
    /// click anywhere on the row reaches the button.
    /// </summary>
    public static Template RoomEntryTemplate() => new("Room Entry", root =>
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(540f, 96f);
        Image back = root.AddComponent<Image>();
        back.Colour = new Colour(0.22f, 0.26f, 0.36f);
        back.CornerRadius = 14f;
        Button button = root.AddComponent<Button>();
        RoomEntry entry = root.AddComponent<RoomEntry>();
        entry.thisButton = button;
        entry.roomName = MenuUi.Label(back, "Room Name", "", MenuUi.TopLeft, new Vector2(24f, 8f), new Vector2(360f, 50f), 34f);
        entry.roomName.Bold = true;
        entry.roomName.RaycastTarget = false;
        // Right-aligned, it covers 386 to 516 of the 540 wide row, while the name ends at 384;
        // widening either makes them overlap.
        entry.maxPlayers = MenuUi.Label(back, "Max Players", "", MenuUi.TopRight, new Vector2(-24f, 8f), new Vector2(130f, 50f), 34f, TextAnchor.MiddleRight, MenuUi.Accent);
        entry.maxPlayers.RaycastTarget = false;
        // Second line of the row, from 54 to 90 within its height of 96; empty until set.
        entry.roomFulText = MenuUi.Label(back, "Room Full", "", MenuUi.TopLeft, new Vector2(24f, 54f), new Vector2(490f, 36f), 26f, TextAnchor.MiddleLeft, FullColour);
        entry.roomFulText.RaycastTarget = false;
    });

    /// <summary>
    /// Returns the overlay hidden. OK just passes the field on; checking the name and closing the
    /// overlay are not done here.
    /// </summary>
    private static SceneObject NicknameOverlay(Image page, LobbyManager lobby, string name, string title, string hint)
    {
        Image dim = MenuUi.Screen(page, name, MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 440f), MenuUi.Page);
        MenuUi.Title(card, title, 40f, 56f);
        MenuUi.Label(card, "Hint", hint, MenuUi.TopCentre, new Vector2(0f, 120f), new Vector2(800f, 50f), 30f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        InputField field = UiFactory.InputField(card, "Nick Name Input", "Nickname", new Vector2(700f, 84f), LobbyManager.MaxNickname);
        field.RectTransform.Place(MenuUi.TopCentre, new Vector2(0f, 190f), new Vector2(700f, 84f));
        MenuUi.Button(card, "Ok", "OK", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(320f, 90f), () => lobby.PlayerNickName(field), MenuUi.Good);
        dim.Object.SetActive(false);
        return dim.Object;
    }

    private static SceneObject WarningOverlay(Image page, LobbyManager lobby)
    {
        Image dim = MenuUi.Screen(page, "Internet Warning", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 400f), MenuUi.Page);
        MenuUi.Title(card, "NO CONNECTION", 40f, 56f);
        MenuUi.Label(card, "Text", "The room server could not be reached.", MenuUi.TopCentre, new Vector2(0f, 140f), new Vector2(800f, 50f), 32f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        // Retrying calls the lobby's Connect directly, without hiding this overlay here.
        MenuUi.Button(card, "Retry", "TRY AGAIN", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(360f, 90f), lobby.Connect, MenuUi.Primary);
        dim.Object.SetActive(false);
        return dim.Object;
    }
}
