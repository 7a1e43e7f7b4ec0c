using System.Numerics;
using Tavrina.App.Art;
using Tavrina.App.Shell;
using Tavrina.App.Shop;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The shop's screens, a panel of the home scene opened from the "Shopping" page: the account
/// pages (choice, sign-up, sign-in, profile) on a card in the middle of the screen.
/// </summary>
public static class ShopScreens
{
    private const float CardWidth = 1000;
    private const float CardHeight = 860;

    /// <summary>Builds the panel on <paramref name="canvas"/>; its components live on <paramref name="host"/>, which stays active.</summary>
    public static ShopPanel Build(SceneObject canvas, SceneObject host, Swipe carouselSwipe)
    {
        var panel = UiKit.Panel(canvas, "Shop", Palette.Lilac).Owner;
        UiKit.Bubbles(panel, Rgba.White.WithAlpha(60));
        var shop = host.GetComponent<ShopPanel>() ?? host.AddComponent<ShopPanel>();
        shop.panel = panel;
        shop.carouselSwipe = carouselSwipe;

        var title = UiKit.Text(panel, "Title", "متجر تافرينا", 84, Rgba.White,
            r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(260, -150), new Vector2(-260, -30)));
        title.OutlineWidth = 5;
        title.OutlineColour = Palette.Ink;
        // The house goes back to the carousel, as it does in every other scene.
        UiKit.IconButton(panel, "CloseButton", Icons.House, Palette.Sea, shop, nameof(ShopPanel.Close),
            r => r.Place(new Vector2(0, 1), new Vector2(150, 150), new Vector2(110, -110)));

        var card = UiKit.Panel(panel, "Card", Palette.Cream,
            r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight), new Vector2(0, -70)), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Rgba.White;

        var registration = host.AddComponent<Registration>();
        var pages = host.AddComponent<AccountPages>();
        BuildChoice(card.Owner, registration, pages);
        BuildCreate(card.Owner, registration, pages);
        BuildCreated(card.Owner, registration, pages);
        BuildLogin(card.Owner, registration, pages);
        BuildProfile(card.Owner, registration);
        registration.loginFailed = UiKit.Marker(card.Owner, "LoginFailed", "لم ننجح في تسجيل دخولك، تأكد من البريد وكلمة المرور", Row(790, 60));
        pages.loginFailed = registration.loginFailed;

        panel.SetActive(false);
        return shop;
    }

    private static void BuildChoice(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "CreateAccountOrLogin");
        UiKit.Picture(page, "Tavrina", Icons.Tavrina, Row(60, 260));
        UiKit.Text(page, "Welcome", "أهلا بك في متجر تافرينا!", 64, Palette.Magenta, Row(350, 90));
        UiKit.BigButton(page, "CreateButton", "إنشاء حساب جديد", Palette.Pink, pages, nameof(AccountPages.ShowCreate), Button(480));
        UiKit.BigButton(page, "LoginButton", "تسجيل الدخول", Palette.Sea, pages, nameof(AccountPages.ShowLogin), Button(630));
        registration.createAccountOrLoginPage = page;
        pages.choicePage = page;
    }

    private static void BuildCreate(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "Create");
        UiKit.Text(page, "Title", "حساب جديد", 60, Palette.Magenta, Row(20, 80));
        registration.accountName = UiKit.Field(page, "AccountName", "اسمك", TextInputKind.Standard, Row(110, 90));
        registration.emailField = UiKit.Field(page, "Email", "بريدك الإلكتروني", TextInputKind.Email, Row(212, 90));
        registration.passField = UiKit.Field(page, "Password", "كلمة المرور: 8 أحرف أو أكثر", TextInputKind.Password, Row(314, 90));
        registration.passAgain = UiKit.Field(page, "PasswordAgain", "اكتب كلمة المرور مرة أخرى", TextInputKind.Password, Row(416, 90));
        registration.updates = UpdatesToggle(page);
        registration.emailWrong = UiKit.Marker(page, "EmailWrong", "البريد الإلكتروني غير صحيح", Row(588, 44));
        registration.passWrong = UiKit.Marker(page, "PassWrong", "كلمتا المرور مختلفتان أو أقصر من 8 أحرف", Row(634, 44));
        UiKit.BigButton(page, "RegisterButton", "إنشاء الحساب", Palette.Pink, registration, nameof(Registration.Register), Button(690, 130));
        BackButton(page, pages);
        registration.createPage = page;
        pages.createPage = page;
    }

    private static void BuildCreated(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "LoginAndSignup");
        UiKit.Picture(page, "Tavrina", Icons.Tavrina, Row(60, 260));
        UiKit.Text(page, "Done", "تم إنشاء حسابك!", 70, Palette.Magenta, Row(350, 100));
        UiKit.BigButton(page, "LoginButton", "سجل الدخول الآن", Palette.Sea, pages, nameof(AccountPages.ShowLogin), Button(520));
        registration.loginAndSignupPage = page;
        pages.createdPage = page;
    }

    private static void BuildLogin(SceneObject card, Registration registration, AccountPages pages)
    {
        var page = Page(card, "Login");
        UiKit.Text(page, "Title", "تسجيل الدخول", 60, Palette.Sea, Row(40, 90));
        registration.emailLoginField = UiKit.Field(page, "Email", "بريدك الإلكتروني", TextInputKind.Email, Row(170, 100));
        registration.passLoginField = UiKit.Field(page, "Password", "كلمة المرور", TextInputKind.Password, Row(290, 100));
        registration.emailLoginWrong = UiKit.Marker(page, "EmailLoginWrong", "اكتب بريدك الإلكتروني", Row(410, 44));
        registration.passLoginWrong = UiKit.Marker(page, "PassLoginWrong", "اكتب كلمة المرور", Row(456, 44));
        UiKit.BigButton(page, "SignInButton", "دخول", Palette.Sea, registration, nameof(Registration.Login), Button(540));
        BackButton(page, pages);
        registration.loginPage = page;
        pages.loginPage = page;
    }

    private static void BuildProfile(SceneObject card, Registration registration)
    {
        var profile = Page(card, "ProfileInfo");
        UiKit.Picture(profile, "Tavrina", Icons.Tavrina, Row(50, 220));
        registration.userName = UiKit.LiveText(profile, "UserName", 76, Palette.Magenta, Row(290, 110));

        var scoreBlock = UiKit.Node(profile, "Score", Row(420, 100));
        UiKit.Text(scoreBlock, "Caption", "أعلى نتيجة في لعبة الجري:", 50, Palette.Ink,
            r => r.Stretch(new Vector2(0.3f, 0), Vector2.One, Vector2.Zero, Vector2.Zero)).Alignment = TextAlignment.MiddleRight;
        var scoreLabel = UiKit.LiveText(scoreBlock, "Value", 70, Palette.Orange,
            r => r.Stretch(Vector2.Zero, new Vector2(0.28f, 1), Vector2.Zero, Vector2.Zero));
        registration.score = scoreLabel;
        registration.scoreObj = scoreBlock;
        registration.scoreMsg = UiKit.Text(profile, "NoScore", "لم تلعب لعبة الجري بعد، جربها!", 50, Palette.Ink, Row(420, 100)).Owner;
        registration.profileInfoPage = profile;

        var home = Page(card, "ShopHome");
        UiKit.Text(home, "Hello", "أنت الآن في حسابك، تسوق واختر ما تحب", 46, Palette.Grape, Row(560, 80));
        registration.homePage = home;
    }

    private static Toggle UpdatesToggle(SceneObject page) => UiKit.Check(page, "Updates", "أريد أن تصلني أخبار تافرينا", Row(516, 64));

    private static void BackButton(SceneObject page, AccountPages pages) =>
        UiKit.BigButton(page, "BackButton", "رجوع", Palette.Grape, pages, nameof(AccountPages.ShowChoice),
            r => r.Place(new Vector2(0, 1), new Vector2(180, 90), new Vector2(120, -70)), 40);

    private static SceneObject Page(SceneObject card, string name)
    {
        var page = UiKit.Node(card, name);
        page.SetActive(false);
        return page;
    }

    /// <summary>A full-width row of the card, <paramref name="top"/> units below its upper edge.</summary>
    private static Action<UiRect> Row(float top, float height) =>
        r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(60, -top - height), new Vector2(-60, -top));

    private static Action<UiRect> Button(float top, float height = 130) =>
        r => r.Place(new Vector2(0.5f, 1), new Vector2(640, height), new Vector2(0, -top - (height / 2)));
}
