using System.Threading.Channels;
using Ludix.Overlay;

namespace HostSdk;

/// <summary>
/// The SDK's built-in UI on the native surface: the sign-in and terms sheets and the progress line. It runs on SDK
/// threads and only enqueues to the surface; presses come back through a channel that the bootstrap reads. Once
/// detached it shows nothing more and closes what it had open.
/// </summary>
internal sealed class SdkUi
{
    public const string SIGN_IN_SHEET = "sign_in";
    public const string TERMS_SHEET = "terms";
    public const string CONNECTION_SHEET = "connection_error";
    public const string RETRY = "retry";
    public const string NAME_FIELD = "name";
    public const string PASSWORD_FIELD = "password";
    public const string SIGN_IN = "sign_in";
    public const string CREATE = "create_account";
    public const string GUEST = SdkSheetButtons.GUEST;
    public const string ACCEPT = SdkSheetButtons.ACCEPT;
    public const string DECLINE = "decline";

    private readonly Channel<SurfacePress> presses = Channel.CreateUnbounded<SurfacePress>();
    private volatile bool detached;

    public ChannelReader<SurfacePress> Presses => presses.Reader;

    public void Status(string text) => Do(s => s.ShowStatus(text));

    public void HideStatus() => Do(static s => s.HideStatus());

    public void ShowSignIn() => Do(s => s.ShowSheet(new SurfaceSheet(
        SIGN_IN_SHEET,
        SdkTexts.SIGN_IN_TITLE,
        SdkTexts.SIGN_IN_MESSAGE,
        new[] { new SurfaceField(NAME_FIELD, SdkTexts.NAME_PLACEHOLDER, CharacterLimit: 24), new SurfaceField(PASSWORD_FIELD, SdkTexts.PASSWORD_PLACEHOLDER, Masked: true, CharacterLimit: 128) },
        new[] { new SurfaceButton(SIGN_IN, SdkTexts.SIGN_IN_BUTTON, Primary: true), new SurfaceButton(CREATE, SdkTexts.CREATE_BUTTON), new SurfaceButton(GUEST, SdkTexts.GUEST_BUTTON) },
        OnPressed)));

    public void ShowTerms(string version) => Do(s => s.ShowSheet(new SurfaceSheet(
        TERMS_SHEET,
        SdkTexts.TERMS_TITLE,
        string.Format(System.Globalization.CultureInfo.InvariantCulture, SdkTexts.TERMS_MESSAGE, version),
        Array.Empty<SurfaceField>(),
        new[] { new SurfaceButton(ACCEPT, SdkTexts.ACCEPT_BUTTON, Primary: true), new SurfaceButton(DECLINE, SdkTexts.DECLINE_BUTTON) },
        OnPressed)));

    public void ShowConnectionError() => Do(s => s.ShowSheet(new SurfaceSheet(
        CONNECTION_SHEET,
        SdkTexts.CONNECTION_ERROR_TITLE,
        SdkTexts.CONNECTION_ERROR_MESSAGE,
        Array.Empty<SurfaceField>(),
        new[] { new SurfaceButton(RETRY, SdkTexts.RETRY_BUTTON, Primary: true) },
        OnPressed)));

    public void Message(string sheet, string text) => Do(s => s.SetSheetMessage(sheet, text));

    public void Close(string sheet) => Do(s => s.CloseSheet(sheet));

    public void Detach()
    {
        detached = true;
        presses.Writer.TryComplete();
        NativeSurface.Enqueue(static s =>
        {
            s.CloseSheet(SIGN_IN_SHEET);
            s.CloseSheet(TERMS_SHEET);
            s.CloseSheet(CONNECTION_SHEET);
            s.HideStatus();
        });
    }

    private void OnPressed(SurfacePress press)
    {
        if (!detached) presses.Writer.TryWrite(press);
    }

    private void Do(Action<NativeSurface> work)
    {
        if (detached) return;
        NativeSurface.Enqueue(s =>
        {
            if (!detached) work(s);
        });
    }
}
