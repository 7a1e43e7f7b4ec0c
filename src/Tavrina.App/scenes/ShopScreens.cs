/*
 * Builds the shop's whole object tree in code and wires it to the components that run it. Build
 * makes the three list pages, the total bar, the account card, the tab row and the cue bubbles
 * under one panel, and puts the tabs, registration and account pages on the host. Wiring goes by
 * public fields and by method names given to buttons, so a component must exist before the buttons
 * that call it. The card's pages are handed to Registration and, profile and home aside, to
 * AccountPages too. The panel is returned hidden.
 */
using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The shop's screens, a panel of the home scene opened from the "Shopping" page: the account
/// pages (choice, sign-up, sign-in, profile) on a card in the middle of the screen.
/// </summary>
public static class ShopScreens
{
    private const float CardWidth = 1000;
    /// <summary>
    /// The card's rows are placed by fixed distances from its top edge, so this height must cover
    /// the lowest of them: the register button ends at 635 + 120 = 755, which leaves 25 units.
    /// </summary>
    private const float CardHeight = 780;

    /// <summary>Builds the panel on <paramref name="canvas"/>; its components live on <paramref name="host"/>, which stays active.</summary>
    public static ShopPanel Build(SceneObject canvas, SceneObject host, Swipe carouselSwipe)
    {
        var panel = UiKit.Panel(canvas, "Shop", Palette.Lilac).Owner;
        UiKit.Bubbles(panel, Rgba.White.WithAlpha(60));
        // A ShopPanel that already sits on the host is used again, so references to it held
        // elsewhere keep working; one is added only when there is none.
        var shop = host.GetComponent<ShopPanel>() ?? host.AddComponent<ShopPanel>();
        shop.panel = panel;
        shop.carouselSwipe = carouselSwipe;

        // The band is 120 units high and leaves 260 free at either side. The house button is
        // centred 110 from the left edge and 150 wide, so it ends at 185, clear of the title.
        var title = UiKit.Text(panel, "Title", "متجر تافرينا", 84, Rgba.White,
            r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(260, -150), new Vector2(-260, -30)));
        title.OutlineWidth = 5;
        title.OutlineColour = Palette.Ink;
        // The house goes back to the carousel, as it does in every other scene.
        UiKit.IconButton(panel, "CloseButton", Icons.House, Palette.Sea, shop, nameof(ShopPanel.Close),
            r => r.Place(new Vector2(0, 1), new Vector2(150, 150), new Vector2(110, -110)));

        // Added early because the tab buttons bind to it, but its fields are filled further down,
        // once the pages and the total bar exist.
        var tabs = host.AddComponent<ShopTabs>();
        var toys = ListPage(panel, "ToysPage", "Toys");
        var clothes = ListPage(panel, "ClothesPage", "Clothes");
        // The total bar is 110 high with its centre 80 above the panel's lower edge, so it reaches
        // up to 135; starting the list at 150 leaves a gap of 15.
        var orders = ListPage(panel, "OrdersPage", "Orders", bottom: 150);

        // The list component sits on the very container it fills. Its template is a free-standing
        // object with no parent, so it does not appear in the list itself.
        var getToys = toys.Container.AddComponent<GetToys>();
        getToys.itemTemplate = ShopTemplates.ToyCard();
        getToys.scroll = toys.Scroll;
        var getClothes = clothes.Container.AddComponent<GetClothes>();
        getClothes.itemTemplate = ShopTemplates.GarmentCard();
        getClothes.scroll = clothes.Scroll;
        var getOrders = orders.Container.AddComponent<GetOrders>();
        // The status panels come after the three list components, because each "try again" button
        // is bound to one of them. Orders retry through areYouIn, the same entry point the orders
        // tab uses, where the other two call reload.
        getToys.status = StatusPanel(toys.Page, "لحظة، نحضر الألعاب…", "لا توجد ألعاب في المتجر الآن. عد إلينا قريبا!", getToys, nameof(GetToys.reload));
        getClothes.status = StatusPanel(clothes.Page, "لحظة، نحضر الملابس…", "لا توجد ملابس في المتجر الآن. عد إلينا قريبا!", getClothes, nameof(GetClothes.reload));
        getOrders.status = StatusPanel(orders.Page, "لحظة، نحضر طلباتك…", "لم تطلب شيئا بعد. اختر ما تحب وأضفه إلى السلة!", getOrders, nameof(GetOrders.areYouIn));
        getOrders.itemTemplate = ShopTemplates.OrderRow();
        getOrders.scroll = orders.Scroll;
        getOrders.toysPage = toys.Page;
        getOrders.clothesPage = clothes.Page;
        getOrders.ordersPage = orders.Page;
        // Must run before the tabs are filled in below: it sets countTxt and theCountTxt on
        // getOrders, and the tabs copy those two references.
        BuildTotal(panel, getOrders);

        // Moved 125 down from the middle, so the card runs from 265 above the panel's centre to
        // 515 below it.
        var card = UiKit.Panel(panel, "AccountPage", Palette.Cream,
            r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight), new Vector2(0, -125)), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Rgba.White;

        var registration = host.AddComponent<Registration>();
        var pages = host.AddComponent<AccountPages>();
        // The order of these calls is the order of the pages on the card. The sign-in form is
        // built after the choice, so it lies on top when both are active.
        BuildChoice(card.Owner, registration, pages);
        BuildCreate(card.Owner, registration, pages);
        BuildCreated(card.Owner, registration, pages);
        BuildLogin(card.Owner, registration, pages);
        BuildProfile(card.Owner, registration);
        // Put on the card itself and not on a page, so switching pages does not hide it, and built
        // last, so the pages' opaque backs do not cover it. It takes the strip from 695 to 750,
        // which the choice page (ending at 660) and the sign-in form (ending at 620) leave free.
        registration.loginFailed = UiKit.Marker(card.Owner, "LoginFailed", "لم ننجح في تسجيل دخولك، تأكد من البريد وكلمة المرور", Row(695, 55));
        pages.loginFailed = registration.loginFailed;

        tabs.toysPage = toys.Page;
        tabs.clothesPage = clothes.Page;
        tabs.ordersPage = orders.Page;
        tabs.accountPage = card.Owner;
        tabs.countTxt = getOrders.countTxt;
        tabs.theCountTxt = getOrders.theCountTxt;
        // The tab row and list pages were first placed with ShopLayout's wide measures; the
        // component receives the same objects so that it can lay them out again.
        var layout = panel.AddComponent<ShopLayout>();
        layout.tabRow = BuildTabs(panel, tabs, getClothes, getOrders);
        layout.listPages = [toys.Page, clothes.Page, orders.Page];
        // Added after the pages, so the bubbles lie above them. At 620 wide and 330 to either side
        // of the middle, the left and right bubbles stay 40 apart; the two order bubbles share the
        // right-hand place.
        Cue(panel, "profile", "سجل دخولك أولا من صفحة حسابي", Palette.Coral, new Vector2(-330, -330));
        Cue(panel, "Cart", "أضفناها إلى طلباتك!", Palette.Grass, new Vector2(330, -330));
        Cue(panel, ShopCues.OrderFailedObject, "لم نستطع إضافتها، جرّب مرّة أخرى", Palette.Orange, new Vector2(330, -330));

        // Hidden only now that everything is wired. The toys page is the one left active inside
        // the hidden panel.
        clothes.Page.SetActive(false);
        orders.Page.SetActive(false);
        card.Owner.SetActive(false);
        panel.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Page is what gets shown and hidden, Container holds the cards and the list component, and
    /// Scroll is passed on to that component.
    /// </summary>
    private sealed record ListPageParts(SceneObject Page, SceneObject Container, ScrollView Scroll);

    /// <summary>A page of the shop holding one scrolling list, whose container the list's component fills.</summary>
    private static ListPageParts ListPage(SceneObject panel, string name, string containerName, float bottom = 30)
    {
        // The width is fixed at 1200 around the middle, while the height follows the panel, from
        // the given bottom margin up to ShopLayout's list top.
        var page = UiKit.Node(panel, name, r => r.Stretch(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(-600, bottom), new Vector2(600, ShopLayout.WideListTop)));
        var viewport = UiKit.Panel(page, "Viewport", Rgba.White.WithAlpha(70), null, ImageShape.RoundedRectangle, 50).Owner;
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();
        // Only the width is settled here, 80 units in from each side. Both vertical anchors are
        // 0.5 with zero offsets, so the container starts with no height.
        var container = UiKit.Node(viewport, containerName, r => r.Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(80, 0), new Vector2(-80, 0)));
        scroll.Content = container.GetComponent<UiRect>();
        // The lists place their first card a little above the container's top edge.
        scroll.Padding = 70;
        return new ListPageParts(page, container, scroll);
    }

    /// <summary>
    /// The panel over a list's page for the times it has no cards: waiting, empty, or failed with a big button
    /// that tries again through <paramref name="retryMethod"/>. All of it hidden at first.
    /// </summary>
    private static ListStatus StatusPanel(SceneObject page, string waitingText, string emptyText, Component retryTarget, string retryMethod)
    {
        var root = UiKit.Node(page, "ListStatus");
        var status = root.AddComponent<ListStatus>();
        var centre = new Vector2(0.5f, 0.5f);

        var waiting = UiKit.Node(root, "Waiting");
        Rgba[] colours = [Palette.Pink, Palette.Sun, Palette.Sea];
        for (var i = 0; i < colours.Length; i++)
        {
            // Counts from right to left, as the text reads: i = 0, 1, 2 gives x = 80, 0, -80.
            // Declared inside the loop so that each layout lambda keeps its own value.
            var x = (1 - i) * 80f;
            var dot = UiKit.Panel(waiting, "Dot" + i, colours[i], r => r.Place(centre, new Vector2(56, 56), new Vector2(x, 80)), ImageShape.Ellipse);
            dot.CatchesPointer = false;
            status.dots.Add(dot.Owner);
        }
        UiKit.Text(waiting, "Text", waitingText, 60, Palette.Grape, r => r.Place(centre, new Vector2(1000, 90), new Vector2(0, -40)));
        // Belongs to the waiting group but is switched off by itself, so showing the group does
        // not bring up the note until something activates it.
        status.slowNote = UiKit.Text(waiting, "Slow", "المتجر بطيء قليلا الآن، ما زلنا ننتظر", 44, Palette.Ink.WithAlpha(170), r => r.Place(centre, new Vector2(1000, 70), new Vector2(0, -130))).Owner;
        status.slowNote.SetActive(false);
        status.waiting = waiting;

        var empty = UiKit.Node(root, "Empty");
        UiKit.Picture(empty, "Tavrina", Icons.Tavrina, r => r.Place(centre, new Vector2(220, 220), new Vector2(0, 120)));
        UiKit.Message(empty, "Text", emptyText, 56, Palette.Grape, r => r.Place(centre, new Vector2(1000, 160), new Vector2(0, -90)));
        status.empty = empty;

        var failed = UiKit.Node(root, "Failed");
        UiKit.Picture(failed, "Tavrina", Icons.Tavrina, r => r.Place(centre, new Vector2(170, 170), new Vector2(0, 200)));
        // One layout for all three reasons, which therefore lie on the same spot. They are hidden
        // only through their group, so whoever shows the group has to leave just the fitting one
        // active.
        Action<UiRect> reasonRow = r => r.Place(centre, new Vector2(1040, 160), new Vector2(0, 20));
        status.noConnection = UiKit.Message(failed, "NoConnection", "لم نستطع الوصول إلى متجر تافرينا. تأكد من اتصالك بالإنترنت ثم حاول مرة أخرى.", 50, Palette.Ink, reasonRow).Owner;
        status.noAnswer = UiKit.Message(failed, "NoAnswer", "لم يجب المتجر هذه المرة. حاول مرة أخرى بعد قليل.", 50, Palette.Ink, reasonRow).Owner;
        status.badAnswer = UiKit.Message(failed, "BadAnswer", "وصلنا من المتجر رد لم نفهمه. حاول مرة أخرى بعد قليل.", 50, Palette.Ink, reasonRow).Owner;
        UiKit.BigButton(failed, "TryAgain", "حاول مرة أخرى", Palette.Orange, retryTarget, retryMethod,
            r => r.Place(centre, new Vector2(600, 150), new Vector2(0, -190)), 64);
        status.failed = failed;

        waiting.SetActive(false);
        empty.SetActive(false);
        failed.SetActive(false);
        return status;
    }

    /// <summary>
    /// Builds the bar with the sum of the orders and hands its parts to the orders list.
    /// </summary>
    private static void BuildTotal(SceneObject panel, GetOrders orders)
    {
        var bar = UiKit.Panel(panel, "TotalBar", Palette.Sun, r => r.Place(new Vector2(0.5f, 0), new Vector2(700, 110), new Vector2(0, 80)), ImageShape.RoundedRectangle, 55);
        bar.BorderWidth = 8;
        bar.BorderColour = Rgba.White;
        var caption = UiKit.Text(bar.Owner, "Caption", "المجموع:", 54, Palette.Ink, r => r.Stretch(new Vector2(0.5f, 0), Vector2.One, Vector2.Zero, new Vector2(-40, 0)));
        caption.Alignment = TextAlignment.MiddleRight;
        // The number takes the left half and the caption the right half, so the line reads caption
        // first in Arabic.
        var count = UiKit.LiveText(bar.Owner, "Count", 58, Palette.Magenta, r => r.Stretch(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(40, 0), Vector2.Zero));
        count.ShapeArabic = false;
        orders.count = count;
        // Despite its name this is the whole bar, so switching it hides caption and number
        // together; theCountTxt is the number's object alone.
        orders.countTxt = bar.Owner;
        orders.theCountTxt = count.Owner;
        bar.Owner.SetActive(false);
    }

    private static SceneObject BuildTabs(SceneObject panel, ShopTabs tabs, GetClothes clothes, GetOrders orders)
    {
        var row = UiKit.Node(panel, "Tabs", r => r.Place(new Vector2(0.5f, 1), new Vector2(ShopLayout.WideRowWidth, ShopLayout.RowHeight), new Vector2(0, ShopLayout.WideRowTop)));
        // One row per tab, from right to left. The names are compared again in the loop below, so
        // a renamed clothes or orders tab must be changed there too or it loses its second
        // binding.
        var entries = new (string Name, string Text, Rgba Colour, Component Target, string Method)[]
        {
            ("ToysTab", "الألعاب", Palette.Sea, tabs, nameof(ShopTabs.ShowToys)),
            ("ClothesTab", "الملابس", Palette.Pink, tabs, nameof(ShopTabs.ShowClothes)),
            ("OrdersTab", "طلباتي", Palette.Orange, tabs, nameof(ShopTabs.LeaveForOrders)),
            ("AccountTab", "حسابي", Palette.Grape, tabs, nameof(ShopTabs.ShowAccount)),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, text, colour, target, method) = entries[i];
            // The first tab stands on the right, where Arabic starts; each takes a quarter of the row.
            var right = 1 - (i / (float)entries.Length);
            // The cast matters: with whole numbers i / 4 would be 0 for every tab. Tab 0 spans
            // 0.75 to 1 and tab 3 spans 0 to 0.25.
            var left = 1 - ((i + 1) / (float)entries.Length);
            // Each button gives up 17.5 units at both ends, which makes gaps of 35 between
            // neighbours, and is 105 high around the row's middle.
            var button = UiKit.BigButton(row, name, text, colour, target, method,
                r => r.Stretch(new Vector2(left, 0.5f), new Vector2(right, 0.5f), new Vector2(17.5f, -52.5f), new Vector2(-17.5f, 52.5f)), 50);
            if (name == "ClothesTab")
            {
                // A second binding beside ShowClothes: pressing the tab shows the page and also
                // loads its list again.
                button.Bind(clothes, nameof(GetClothes.reload));
            }
            if (name == "OrdersTab")
            {
                button.Bind(orders, nameof(GetOrders.areYouIn));
            }
        }
        return row;
    }

    /// <summary>A speech bubble that pops up when its animator plays the cue, found by its name.</summary>
    private static void Cue(SceneObject panel, string name, string text, Rgba colour, Vector2 position)
    {
        var bubble = UiKit.Panel(panel, name, colour, r => r.Place(new Vector2(0.5f, 1), new Vector2(620, 120), position), ImageShape.RoundedRectangle, 60);
        bubble.BorderWidth = 8;
        bubble.BorderColour = Rgba.White;
        // The bubble pops up over the lists, so it must let presses through to what lies under it.
        bubble.CatchesPointer = false;
        UiKit.Text(bubble.Owner, "Text", text, 46, Rgba.White, r => r.Fill(24));
        bubble.Owner.AddComponent<Animator>().AddState(PopUpCue.Clip());
        // Hidden by scale, so that it stays findable by name.
        bubble.Transform.LocalScale = Vector3.Zero;
    }

    private static void BuildChoice(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "CreateAccountOrLogin");
        UiKit.Picture(page, "Tavrina", Icons.Tavrina, Row(30, 220));
        // Row turns distances into offsets from the top edge: here the band runs from -265 down to
        // -355, with 60 units free at either side.
        UiKit.Text(page, "Welcome", "أهلا بك في متجر تافرينا!", 64, Palette.Magenta, Row(265, 90));
        UiKit.BigButton(page, "CreateButton", "إنشاء حساب جديد", Palette.Pink, pages, nameof(AccountPages.ShowCreate), Button(380));
        UiKit.BigButton(page, "LoginButton", "تسجيل الدخول", Palette.Sea, pages, nameof(AccountPages.ShowLogin), Button(530));
        registration.createAccountOrLoginPage = page;
        pages.choicePage = page;
    }

    private static void BuildCreate(SceneObject card, Registration registration, AccountPages pages)
    {
        // The rows are packed tightly: the last field ends at 470, the checkbox fills 478 to 538,
        // the messages end at 630 and the button starts at 635. Making one row taller means moving
        // those below it.
        var page = Page(card, "Create");
        UiKit.Text(page, "Title", "حساب جديد", 56, Palette.Magenta, Row(20, 75));
        registration.accountName = UiKit.Field(page, "AccountName", "اسمك", TextInputKind.Standard, Row(100, 85));
        registration.emailField = UiKit.Field(page, "Email", "بريدك الإلكتروني", TextInputKind.Email, Row(195, 85));
        registration.passField = UiKit.Field(page, "Password", "كلمة المرور: 8 أحرف أو أكثر", TextInputKind.Password, Row(290, 85));
        registration.passAgain = UiKit.Field(page, "PasswordAgain", "اكتب كلمة المرور مرة أخرى", TextInputKind.Password, Row(385, 85));
        registration.updates = UpdatesToggle(page);
        registration.emailWrong = UiKit.Marker(page, "EmailWrong", "البريد الإلكتروني غير صحيح", Row(545, 40));
        // One marker for two mistakes, passwords that differ and passwords that are too short. The
        // limit of 8 is also written in the password field's hint, so the two texts must change
        // together.
        registration.passWrong = UiKit.Marker(page, "PassWrong", "كلمتا المرور مختلفتان أو أقصر من 8 أحرف", Row(585, 40));
        // What became of the sign-up, in the rows of the markers above, which it hides.
        registration.signUpWaiting = Notice(page, "SignUpWaiting", "لحظة، ننشئ حسابك…", Palette.Sea);
        registration.signUpTaken = Notice(page, "SignUpTaken", "لهذا البريد حساب من قبل: اضغط «رجوع» وسجّل الدخول به", Palette.Coral);
        registration.signUpFailed = Notice(page, "SignUpFailed", "لم ننجح في إنشاء حسابك الآن. تأكد من الإنترنت وحاول مرة أخرى", Palette.Coral);
        UiKit.BigButton(page, "RegisterButton", "إنشاء الحساب", Palette.Pink, registration, nameof(Registration.Register), Button(635, 120));
        BackButton(page, pages);
        registration.createPage = page;
        pages.createPage = page;
    }

    /// <summary>A notice of up to two lines under the form, hidden at first.</summary>
    private static SceneObject Notice(SceneObject page, string name, string text, Rgba colour)
    {
        // Runs from 540 to 630, which covers both markers (545 to 625) and stops 5 short of the
        // register button.
        var notice = UiKit.Message(page, name, text, 36, colour, Row(540, 90));
        notice.Alignment = TextAlignment.MiddleRight;
        notice.Owner.SetActive(false);
        return notice.Owner;
    }

    private static void BuildCreated(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "LoginAndSignup");
        UiKit.Picture(page, "Tavrina", Icons.Tavrina, Row(40, 250));
        UiKit.Text(page, "Done", "تم إنشاء حسابك!", 70, Palette.Magenta, Row(350, 100));
        UiKit.BigButton(page, "LoginButton", "سجل الدخول الآن", Palette.Sea, pages, nameof(AccountPages.ShowLogin), Button(520));
        // The same page goes by two names: loginAndSignupPage for Registration and createdPage for
        // AccountPages.
        registration.loginAndSignupPage = page;
        pages.createdPage = page;
    }

    private static void BuildLogin(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "Login");
        UiKit.Text(page, "Title", "تسجيل الدخول", 60, Palette.Sea, Row(30, 90));
        registration.emailLoginField = UiKit.Field(page, "Email", "بريدك الإلكتروني", TextInputKind.Email, Row(150, 100));
        registration.passLoginField = UiKit.Field(page, "Password", "كلمة المرور", TextInputKind.Password, Row(270, 100));
        // These two markers ask for a missing address or password; a refused sign-in has its own
        // marker on the card.
        registration.emailLoginWrong = UiKit.Marker(page, "EmailLoginWrong", "اكتب بريدك الإلكتروني", Row(385, 40));
        registration.passLoginWrong = UiKit.Marker(page, "PassLoginWrong", "اكتب كلمة المرور", Row(430, 40));
        UiKit.BigButton(page, "SignInButton", "دخول", Palette.Sea, registration, nameof(Registration.Login), Button(490));
        BackButton(page, pages);
        registration.loginPage = page;
        pages.loginPage = page;
    }

    /// <summary>
    /// Makes two pages meant to be seen together, and gives them to Registration only; AccountPages
    /// has no reference to them.
    /// </summary>
    private static void BuildProfile(SceneObject card, Registration registration)
    {
        var profile = Page(card, "ProfileInfo");
        UiKit.Picture(profile, "Tavrina", Icons.Tavrina, Row(30, 200));
        registration.userName = UiKit.LiveText(profile, "UserName", 76, Palette.Magenta, Row(240, 110));

        var scoreBlock = UiKit.Node(profile, "Score", Row(370, 100));
        UiKit.Text(scoreBlock, "Caption", "أعلى نتيجة في لعبة الجري:", 50, Palette.Ink,
            r => r.Stretch(new Vector2(0.3f, 0), Vector2.One, Vector2.Zero, Vector2.Zero)).Alignment = TextAlignment.MiddleRight;
        // The block is 880 wide, so the number gets about 246 units on the left and the caption
        // 616 on the right, with some 18 between them.
        var scoreLabel = UiKit.LiveText(scoreBlock, "Value", 70, Palette.Orange,
            r => r.Stretch(Vector2.Zero, new Vector2(0.28f, 1), Vector2.Zero, Vector2.Zero));
        registration.score = scoreLabel;
        registration.scoreObj = scoreBlock;
        // Stands in the same row as the score block, as its alternative when there is no result.
        // Both are active after building, so showing one means hiding the other.
        registration.scoreMsg = UiKit.Text(profile, "NoScore", "لم تلعب لعبة الجري بعد، جربها!", 50, Palette.Ink, Row(370, 100)).Owner;
        registration.profileInfoPage = profile;

        // Shown together with the profile, below it.
        var home = Page(card, "ShopHome", opaque: false);
        UiKit.Text(home, "Hello", "أنت الآن في حسابك، تسوق واختر ما تحب", 46, Palette.Grape, Row(520, 80));
        registration.homePage = home;
    }

    private static Toggle UpdatesToggle(SceneObject page) => UiKit.Check(page, "Updates", "أريد أن تصلني أخبار تافرينا", Row(478, 60));

    /// <summary>
    /// Shared by the sign-up and sign-in forms, and leads back to the choice from both. It sits in
    /// the card's upper left corner, 30 to 210 across and 8 to 88 down, beside the title.
    /// </summary>
    private static void BackButton(SceneObject page, AccountPages pages) =>
        UiKit.BigButton(page, "BackButton", "رجوع", Palette.Grape, pages, nameof(AccountPages.ShowChoice),
            r => r.Place(new Vector2(0, 1), new Vector2(180, 80), new Vector2(120, -48)), 40);

    /// <summary>
    /// A page of the account card, hidden at first. Pages that may be shown over another one (a refused
    /// sign-in shows the choice under the form) have a card-coloured back that covers what lies beneath.
    /// </summary>
    private static SceneObject Page(SceneObject card, string name, bool opaque = true)
    {
        var page = UiKit.Node(card, name);
        if (opaque)
        {
            // Added before the caller's own content, so that content is drawn over it. The inset
            // of 12 keeps the card's border, 10 wide, in sight.
            UiKit.Panel(page, "Back", Palette.Cream, r => r.Fill(12), ImageShape.RoundedRectangle, 50);
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>A full-width row of the card, <paramref name="top"/> units below its upper edge.</summary>
    private static Action<UiRect> Row(float top, float height) =>
        r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(60, -top - height), new Vector2(-60, -top));

    /// <summary>
    /// Place takes the centre, so half the height is added to the distance from the top:
    /// Button(380) is centred at -445 and fills 380 to 510.
    /// </summary>
    private static Action<UiRect> Button(float top, float height = 130) =>
        r => r.Place(new Vector2(0.5f, 1), new Vector2(640, height), new Vector2(0, -top - (height / 2)));
}
