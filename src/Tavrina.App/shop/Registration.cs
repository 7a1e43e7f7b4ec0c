using System.Collections;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Shop;

/// <summary>
/// The account screen: sign-up and sign-in forms, the silent sign-in at start with the stored
/// credentials, and the profile with the display name and the runner's high score.
/// </summary>
public sealed class Registration : Component
{
    public const string EmailKey = "email";
    public const string OldPasswordKey = "password";
    public const string HighScoreKey = "HighScore";

    /// <summary>The credential store's entry for the password.</summary>
    public const string PasswordEntry = "password";

    public TextInput? accountName;
    public TextInput? emailField;
    public TextInput? passField;
    public TextInput? passAgain;
    public Toggle? updates;
    public SceneObject? createPage;
    public SceneObject? loginAndSignupPage;
    public SceneObject? emailWrong;
    public SceneObject? passWrong;
    public TextInput? emailLoginField;
    public TextInput? passLoginField;
    public SceneObject? emailLoginWrong;
    public SceneObject? passLoginWrong;
    public SceneObject? loginFailed;
    public SceneObject? createAccountOrLoginPage;
    public SceneObject? profileInfoPage;
    public SceneObject? homePage;
    public SceneObject? loginPage;
    public Label? userName;
    public Label? score;
    /// <summary>Shown while a sign-up waits for the server.</summary>
    public SceneObject? signUpWaiting;

    /// <summary>Shown when the server says the e-mail address already has an account.</summary>
    public SceneObject? signUpTaken;

    /// <summary>Shown when a sign-up fails any other way: no network, or the server refused it.</summary>
    public SceneObject? signUpFailed;

    private bool signingUp;

    public SceneObject? scoreObj;
    public SceneObject? scoreMsg;

    public int updateValue;
    public bool validEmail;
    public bool validPass;
    public bool loginEmail;
    public bool loginPass;

    /// <summary>A user counts as signed in when both the stored e-mail address and the stored password are there.</summary>
    public static bool IsSignedIn(Engine engine) =>
        engine.Preferences.GetString(EmailKey) != "" && engine.Credentials.Get(PasswordEntry) != "";

    /// <summary>Checks the sign-up form and, once a grown-up has said yes, sends it.</summary>
    public void Register()
    {
        updateValue = updates is { IsOn: true } ? 1 : 0;

        var email = emailField?.Text ?? "";
        validEmail = email.Contains('@') && email.Contains('.');
        if (!validEmail)
        {
            Engine.Log.Info("email not valid");
            emailWrong?.SetActive(true);
        }

        var pass = passField?.Text ?? "";
        validPass = pass == (passAgain?.Text ?? "") && pass.Length >= 8;
        if (!validPass)
        {
            Engine.Log.Info("pass not valid");
            passWrong?.SetActive(true);
            return;
        }

        // A second tap while the first sign-up waits would send the form twice.
        if (validEmail && !signingUp)
        {
            var name = accountName?.Text ?? "";
            var update = updateValue;
            GrownUpGate.Guard(Engine, () =>
            {
                if (!signingUp)
                {
                    StartRoutine(SignUp(name, email, pass, update));
                }
            });
        }
    }

    public void Login()
    {
        if (LoginFormComplete())
        {
            StartRoutine(SignIn(emailLoginField!.Text, passLoginField!.Text));
        }
    }

    public void LoginOrder()
    {
        if (LoginFormComplete())
        {
            StartRoutine(SignInOrderingScene(emailLoginField!.Text, passLoginField!.Text));
        }
    }

    public IEnumerator SignUp(string name, string email, string pass, int update)
    {
        signingUp = true;
        // The form was valid when sent, so a marker from an earlier try no longer applies.
        foreach (var marker in new[] { emailWrong, passWrong, signUpTaken, signUpFailed })
        {
            marker?.SetActive(false);
        }
        signUpWaiting?.SetActive(true);
        var request = Engine.Http.Get(BackendProtocol.SignUpUrl(Engine.Settings, name, email, pass, update), BodyLimit.ShortText);
        yield return request;
        signingUp = false;
        signUpWaiting?.SetActive(false);
        if (BackendProtocol.IsSignUpCreated(request.Text))
        {
            Engine.Log.Info("registered successfully");
            foreach (var field in new[] { accountName, emailField, passField, passAgain })
            {
                if (field is not null)
                {
                    field.Text = "";
                }
            }
            if (updates is not null)
            {
                updates.IsOn = false;
            }
            loginAndSignupPage?.SetActive(true);
            createPage?.SetActive(false);
            passWrong?.SetActive(false);
            emailWrong?.SetActive(false);
        }
        else
        {
            Engine.Log.Info("something wrong");
            var taken = request.Error == "" && BackendProtocol.IsSignUpDuplicate(request.Text);
            (taken ? signUpTaken : signUpFailed)?.SetActive(true);
        }
    }

    public IEnumerator SignIn(string email, string pass) => SignInWith(email, pass, fromForm: true, orderingScene: false);

    public IEnumerator SignInOrderingScene(string email, string pass) => SignInWith(email, pass, fromForm: true, orderingScene: true);

    public IEnumerator SilentLogin(string email, string pass) => SignInWith(email, pass, fromForm: false, orderingScene: false);

    protected override void OnStart()
    {
        var preferences = Engine.Preferences;
        var oldPassword = preferences.GetString(OldPasswordKey);
        if (oldPassword != "")
        {
            Engine.Credentials.Set(PasswordEntry, oldPassword);
            preferences.DeleteKey(OldPasswordKey);
        }

        var storedEmail = preferences.GetString(EmailKey);
        // Without an e-mail address there is no sign-in to make, and the keyring need not be woken for a password.
        var storedPassword = storedEmail == "" ? "" : Engine.Credentials.Get(PasswordEntry);
        if (storedEmail == "" || storedPassword == "")
        {
            createAccountOrLoginPage?.SetActive(true);
            return;
        }
        StartRoutine(SilentLogin(storedEmail, storedPassword));
    }

    private bool LoginFormComplete()
    {
        loginEmail = (emailLoginField?.Text ?? "") != "";
        if (!loginEmail)
        {
            emailLoginWrong?.SetActive(true);
        }
        loginPass = (passLoginField?.Text ?? "") != "";
        if (!loginPass)
        {
            passLoginWrong?.SetActive(true);
        }
        return loginEmail && loginPass;
    }

    private IEnumerator SignInWith(string email, string pass, bool fromForm, bool orderingScene)
    {
        var request = Engine.Http.Get(BackendProtocol.SignInUrl(Engine.Settings, email, pass), BodyLimit.ShortText);
        yield return request;
        var body = request.Text;
        Engine.Log.Info(body);

        if (request.Error != "" || BackendProtocol.IsSignInRefused(body))
        {
            Engine.Log.Info("cannot login");
            loginFailed?.SetActive(true);
            createAccountOrLoginPage?.SetActive(true);
            yield break;
        }

        Engine.Log.Info("Welcome");
        // The notice of an earlier refusal would contradict the welcome.
        loginFailed?.SetActive(false);
        loginPage?.SetActive(false);
        homePage?.SetActive(true);
        if (orderingScene)
        {
            Engine.Screen.SetOrientation(ScreenOrientation.LandscapeLeft);
        }
        if (fromForm)
        {
            Engine.Preferences.SetString(EmailKey, emailLoginField?.Text ?? email);
            Engine.Credentials.Set(PasswordEntry, passLoginField?.Text ?? pass);
        }
        if (userName is not null)
        {
            userName.Text = body;
        }
        createAccountOrLoginPage?.SetActive(false);
        profileInfoPage?.SetActive(true);
        ShowHighScore();
    }

    private void ShowHighScore()
    {
        var highScore = Engine.Preferences.GetString(HighScoreKey);
        if (highScore is "0" or "")
        {
            scoreObj?.SetActive(false);
            scoreMsg?.SetActive(true);
            return;
        }
        scoreObj?.SetActive(true);
        if (score is not null)
        {
            score.Text = highScore;
        }
        scoreMsg?.SetActive(false);
    }
}
