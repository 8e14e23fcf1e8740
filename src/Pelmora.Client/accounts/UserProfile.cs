/*
 * Drives the profile panel: each showing fetches the profile and spreads the reply over labels and
 * picture, and button handlers start the edits. The fetch, the rename and both e-mail steps go
 * through ShellLoads.Ask, which hands over a readable reply, opens the retry panel otherwise, and
 * drops the result once the screen is destroyed. The picture upload awaits its reply itself and
 * answers failure with a toast. The e-mail change spans two calls: the address waits in
 * PlayerPrefs under Pp_TempEmailId from sending the code until the code is accepted.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The profile panel of the free edition: picture, name, mobile number, e-mail with its state and age,
/// fetched again on every showing. The player renames themself, verifies a new e-mail address with the
/// four-character code sent to it, and replaces the picture from the gallery (uploaded at once). Four
/// buttons open the product's pages, one the match history; back returns home.
/// </summary>
public partial class UserProfile : Component
{
    public const string VerifiedSprite = "Verified";
    public const string NotVerifiedSprite = "Not_Verified";
    public const string PendingSprite = "Pending";
    public const int MaxPictureSize = 1024;
    /// <summary>
    /// Compared with the label's PreferredWidth in CapNameWidth; a name of exactly 300 still counts
    /// as fitting.
    /// </summary>
    public const float MaxNameWidth = 300;
    public const string InvalidEmailLine = "<sprite=\"Not_Verified\" name=\"Not_Verified\">  Invalid Email Id";
    public const string AlreadyRegisteredLine = "<sprite=\"Pending\" name=\"Pending\">  Email Id is already Registered";
    public const string InvalidOtpLine = "<sprite=\"Not_Verified\" name=\"Not_Verified\">  Invalid OTP";
    public const string EmailPrompt = "<sprite=\"Not_Verified\" name=\"Not_Verified\"> enter an email id";
    public const string EmailUpdatedToast = "Email Id Updated Successfully";
    public const string UploadFailedToast = "The picture could not be updated. Please try again.";

    /// <summary>
    /// The scene references below are assigned from outside this class and may be unset, so the
    /// code tests each one before using it.
    /// </summary>
    public Button? _backButton, _myMatchesButton;
    public Button? _editImageButton, _editUserNameButton, _emailUpdateButton, _continueButton;
    public Button? _termsAndConditionsButton, _privacyPolicyButton, _aboutUsButton, _faqButton;
    public Image? _profileImage;
    public GameObject? _inputField;
    public GameObject? _emailUpdatePanel, _otpPanel;
    public Text? _userName, _mobileNumber, _emailValue, _age;
    public Text? _emailMessageText, _otpMessageText;
    public Text? _emailOnOtpFieldText;
    public InputField? _emailInputField, _otpInputField;
    public Sprite? _defaultMaleSprite, _defaultFemaleSprite;
    public ContentSizeFitter? _contentSizeFitter;
    public DashboardManager? _dashboardManager;

    protected override void Start() => SetButtonActions();

    /// <summary>
    /// Hides the rename editor before fetching, so an edit left open at the last showing does not
    /// reappear beside fresh data.
    /// </summary>
    protected override void OnEnable()
    {
        Utility.myLog("User Pofile");
        if (_inputField) _inputField!.SetActive(false);
        GetUserProfileDetails();
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) _dashboardManager?.OnHomeButtonClicked();
    }

    /// <summary>
    /// Can be called again without doubling the handlers, because Wire clears a button's listeners
    /// first. Bt_OnEndEditName and Bt_OnValueChangeOTP, which take the entered text, are not
    /// connected here.
    /// </summary>
    public void SetButtonActions()
    {
        Wire(_backButton, OnProfileBackButtonClicked);
        Wire(_editImageButton, OnEditImageButtonClicked);
        Wire(_editUserNameButton, OnEditUserNameButtonClicked);
        Wire(_emailUpdateButton, OnEmailUpdateButtonClicked);
        Wire(_continueButton, Bt_OnContinuButtonClicked);
        Wire(_myMatchesButton, OnMyMatchesButtonClicked);
        Wire(_termsAndConditionsButton, OpenTermsAndConditions);
        Wire(_privacyPolicyButton, OpenPrivacyPolicy);
        Wire(_aboutUsButton, OpenAboutUs);
        Wire(_faqButton, OpenFAQs);
    }

    // ---- the details ----

    public void GetUserProfileDetails() => ShellLoads.Ask<ResponseClass.UserProfileDetails.Root>(
        this, ApiManager_Dalmeko.GetUserProfileDetails, GetUserProfileDetails, (profile, _) => SetProfileData(profile), "profile");

    /// <summary>
    /// Fills the whole panel from one reply. A reply without res changes nothing, so the labels
    /// keep what they showed before.
    /// </summary>
    public void SetProfileData(ResponseClass.UserProfileDetails.Root profile)
    {
        var res = profile.res;
        if (res is null) return;
        var img = JsonAny.ToText(res.img);
        if (!string.IsNullOrWhiteSpace(img))
        {
            // The address is stored even when there is no image to draw on. With a blank address
            // the stored one stays untouched, and only the displayed sprite may change.
            PlayerPrefs.SetString(StringConstants.Pp_ProfileImageUrl, img);
            if (_profileImage) ImageLoader.For(GameObject.Engine).Load(img, _profileImage!, new ImageLoadOptions { UseCache = true });
        }
        else if (res.genid is not null && _profileImage)
        {
            // Without a picture the default follows genid: "1" gives the male sprite, while any
            // other number or unreadable text gives the female one. If genid is missing too, the
            // current sprite stays.
            _profileImage!.Sprite = int.TryParse(JsonAny.ToText(res.genid), out var gen) && gen == 1 ? _defaultMaleSprite : _defaultFemaleSprite;
        }
        UpdateUserName(res.nm ?? "");
        var mobile = JsonAny.ToText(res.mn);
        SetText(_mobileNumber, res.mn is not null ? SpriteTag(VerifiedSprite) + mobile : "");
        // An unverified address is not displayed, even if the reply carries one; the prompt to
        // enter an address takes its place.
        SetText(_emailValue, res.isEmailVerified ? SpriteTag(VerifiedSprite) + JsonAny.ToText(res.em) : EmailPrompt);
        SetText(_age, res.age is not null ? JsonAny.ToText(res.age) + " yrs" : "");
    }

    /// <summary>Shows the name; after 100 ms a name wider than 300 units is capped at that width, a shorter one sized to its content.</summary>
    public void UpdateUserName(string name)
    {
        SetText(_userName, name);
        ShellLoads.Run(CapNameWidth(), "name width");
    }

    /// <summary>
    /// Measures whatever the label holds after the wait, not a name passed in, so two quick renames
    /// both end up sizing the latest text. A preferred width of 420 gives a 300 wide label with a
    /// shortened name; 180 leaves the width to the fitter.
    /// </summary>
    private async Task CapNameWidth()
    {
        await Delay.Ms(this, 100);
        // The label can disappear during the delay, so it is tested only now.
        if (_userName is null || !_userName) return;
        var rt = _userName.RectTransform();
        if (_userName.PreferredWidth > MaxNameWidth)
        {
            // The fitter goes off before the width is set, since it sizes the label to its content
            // and would work against the fixed width.
            if (_contentSizeFitter) _contentSizeFitter!.Enabled = false;
            rt.SizeDelta = new Vector2(MaxNameWidth, rt.Rect.Height);
            // The label overflows its rect by design, so the cap holds only once the name itself fits.
            _userName.Value = LabelFit.Ellipsized(_userName, _userName.Value, MaxNameWidth);
        }
        else if (_contentSizeFitter)
        {
            // An earlier long name may have switched the fitter off, so it is enabled again before
            // fitting.
            _contentSizeFitter!.Enabled = true;
            _contentSizeFitter.Fit();
        }
    }

    // ---- renaming ----

    public void OnEditUserNameButtonClicked()
    {
        if (_inputField) _inputField!.SetActive(true);
    }

    /// <summary>
    /// A blank name sends nothing and leaves the editor open. endEditReason has no effect on the
    /// outcome; it is only passed along when the retry panel repeats the call with the same name.
    /// </summary>
    public void Bt_OnEndEditName(string nameToUpdate, string endEditReason)
    {
        if (string.IsNullOrWhiteSpace(nameToUpdate)) return;
        ShellLoads.Ask<ResponseClass.UserProfileDetails.Root>(this, () => ApiManager_Dalmeko.UpdateUserProfileDetails(nameToUpdate),
            () => Bt_OnEndEditName(nameToUpdate, endEditReason), (answer, _) =>
            {
                // Another result leaves the editor open for another name.
                if (answer.rs != 1) return;
                // Reached only when rs is 1. The label then takes the name that was sent, without
                // fetching the profile again.
                if (_inputField) _inputField!.SetActive(false);
                UpdateUserName(nameToUpdate);
            }, "rename");
    }

    // ---- e-mail verification ----

    public void OnEmailUpdateButtonClicked()
    {
        if (_emailUpdatePanel) _emailUpdatePanel!.SetActive(true);
        SetText(_emailMessageText, "");
        if (_emailInputField) _emailInputField!.Value = "";
    }

    /// <summary>
    /// The retry panel runs this whole method again, so the field is read and validated afresh and
    /// an address edited meanwhile is the one sent. A missing field reads as empty and ends in the
    /// invalid line.
    /// </summary>
    public void Bt_OnContinuButtonClicked()
    {
        var email = _emailInputField ? _emailInputField!.Value : "";
        if (!EmailValidation(email))
        {
            SetText(_emailMessageText, InvalidEmailLine);
            return;
        }
        // Kept because the later check sends only the code; CodeChecked reads the address back
        // from here to display it.
        PlayerPrefs.SetString(StringConstants.Pp_TempEmailId, email);
        ShellLoads.Ask<ResponseClass.UserProfileDetails.Root>(this, () => ApiManager_Dalmeko.SendOtpForEmailUpdate(email),
            Bt_OnContinuButtonClicked, (answer, _) => CodeSent(answer, email), "e-mail code");
    }

    /// <summary>
    /// Moves from the address panel to the code panel when rs is 1. Any other result keeps the
    /// address panel open with its message, so another address can be tried.
    /// </summary>
    private void CodeSent(ResponseClass.UserProfileDetails.Root answer, string email)
    {
        if (answer.rs != 1)
        {
            SetText(_emailMessageText, AlreadyRegisteredLine);
            return;
        }
        if (_emailUpdatePanel) _emailUpdatePanel!.SetActive(false);
        SetText(_emailOnOtpFieldText, "A verification code has been sent to <color=#FDCA16><br>" + email + "<br></color>Please enter the code to continue..");
        if (_otpPanel) _otpPanel!.SetActive(true);
        if (_otpInputField) _otpInputField!.Value = "";
        SetText(_otpMessageText, "");
    }

    /// <summary>
    /// Runs on changes of the code field and acts only at exactly four characters: "123" is
    /// ignored, "1234" is sent at once without a button. Clearing the field is therefore harmless.
    /// </summary>
    public void Bt_OnValueChangeOTP(string otp)
    {
        if (otp is null || otp.Length != 4) return;
        ShellLoads.Ask<ResponseClass.UserProfileDetails.Root>(this, () => ApiManager_Dalmeko.VerifyEmail(otp),
            () => Bt_OnValueChangeOTP(otp), (answer, _) => CodeChecked(answer), "e-mail code check");
    }

    /// <summary>
    /// A refused code leaves the panel open and the pending address stored, so the player can enter
    /// another code for the same address.
    /// </summary>
    private void CodeChecked(ResponseClass.UserProfileDetails.Root answer)
    {
        if (answer.rs != 1)
        {
            SetText(_otpMessageText, InvalidOtpLine);
            return;
        }
        if (_otpPanel) _otpPanel!.SetActive(false);
        Utility.myLog("Success OTP");
        // The address must be read before the key is deleted on the next line.
        SetText(_emailValue, SpriteTag(VerifiedSprite) + "  " + PlayerPrefs.GetString(StringConstants.Pp_TempEmailId));
        PlayerPrefs.DeleteKey(StringConstants.Pp_TempEmailId);
        NativeDialogs.For(GameObject.Engine).ShowToast(EmailUpdatedToast);
    }

    /// <summary>
    /// Whether the address is acceptable: a case-insensitive match of the whole text with a 250 ms limit.
    /// A check that runs out of time rejects the address, so the player is told rather than left with nothing.
    /// </summary>
    public static bool EmailValidation(string email) => EmailValidation(email, EmailPattern());

    /// <summary>
    /// The time limit belongs to the pattern passed in, not to this method. Null or empty text is
    /// rejected before matching, as IsMatch would throw on null.
    /// </summary>
    internal static bool EmailValidation(string email, Regex pattern)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try { return pattern.IsMatch(email); }
        catch (RegexMatchTimeoutException)
        {
            Utility.myLogWarning("E-mail check timed out");
            return false;
        }
    }

    [GeneratedRegex("""^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""",
        RegexOptions.IgnoreCase, matchTimeoutMilliseconds: 250)]
    private static partial Regex EmailPattern();

    // ---- picture ----

    public void OnEditImageButtonClicked() => PickImage(MaxPictureSize);

    public void PickImage(int maxSize)
    {
        // The chosen path arrives through the callback; the returned permission value is only
        // logged.
        var permission = GalleryPicker.For(GameObject.Engine).PickImage("image/*", "", path =>
        {
            // A null path means there is nothing to upload, and a destroyed screen has no use for
            // the picture.
            if (path is null || IsDestroyed) return;
            Utility.myLog("Image path: " + path);
            var texture = GalleryPicker.LoadImageAtPath(path, maxSize);
            if (texture is null)
            {
                Utility.myLog("Couldn't load texture from " + path);
                return;
            }
            ShellLoads.Run(Upload(path, texture), "picture upload");
        });
        Utility.myLog("Permission result: " + permission);
    }

    /// <summary>
    /// The new picture is shown only after the server returned its address. An unreadable reply and
    /// one with a blank address are treated alike: toast, no change. An exception does not reach
    /// the toast; ShellLoads.Run logs it.
    /// </summary>
    private async Task Upload(string path, Texture2D texture)
    {
        var reply = await ApiManager_Dalmeko.UploadProfileImage(path, texture);
        if (IsDestroyed) return;
        var img = reply.TryRead<ResponseClass.UpdateImage.Root>(out var answer) ? JsonAny.ToText(answer.res?.img) : "";
        if (string.IsNullOrWhiteSpace(img))
        {
            // The old picture stays, on the screen and in "profileImage".
            NativeDialogs.For(GameObject.Engine).ShowToast(UploadFailedToast);
            return;
        }
        PlayerPrefs.SetString(StringConstants.Pp_ProfileImageUrl, img);
        Utility.myLog("texture name ->  " + Path.GetFileName(path));
        // Shows the texture already loaded from the gallery instead of downloading it back; the
        // sprite covers the full texture with its pivot in the centre.
        if (_profileImage)
            _profileImage!.Sprite = Sprite.Create(texture, new Pelmora.Platform.Geometry.Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    // ---- pages and panels ----

    public void OpenTermsAndConditions() => Application.OpenURL(StringConstants.TermsAndConditionsUrl);

    public void OpenPrivacyPolicy() => Application.OpenURL(StringConstants.PrivacyPolicyUrl);

    public void OpenAboutUs() => Application.OpenURL(StringConstants.AboutUsUrl);

    public void OpenFAQs() => Application.OpenURL(StringConstants.FAQsUrl);

    public void OnMyMatchesButtonClicked() => _dashboardManager?.OnMyMatchesButtonClicked();

    public void OnProfileBackButtonClicked() => _dashboardManager?.OnHomeButtonClicked();

    public static string SpriteTag(string name) => CoinsBank.SpriteTag(name);

    /// <summary>
    /// Leaves the given action as the button's sole listener, so handlers added elsewhere before
    /// this call are lost.
    /// </summary>
    private static void Wire(Button? button, Action action)
    {
        if (!button) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void SetText(Text? t, string value)
    {
        if (t) t!.Value = value;
    }
}
