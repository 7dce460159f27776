using System.Threading.Channels;
using Ludix.Overlay;

namespace HostSdk;

/// <summary>
/// The SDK's built-in UI on the native surface: the sign-in, terms and payment sheets and the progress line. It runs on
/// SDK threads and only enqueues to the surface; presses come back through channels, one for the start's sheets (the
/// bootstrap reads it) and one for the payment sheet (the purchase reads it), so neither can take the other's press.
/// Once detached it shows nothing more and closes what it had open.
/// </summary>
internal sealed class SdkUi
{
    public const string SIGN_IN_SHEET = "sign_in";
    public const string TERMS_SHEET = "terms";
    public const string UPGRADE_SHEET = "save_progress";
    public const string SAVE_PROGRESS = "save_progress";
    public const string CONNECTION_SHEET = "connection_error";
    public const string RETRY = "retry";
    public const string NAME_FIELD = "name";
    public const string PASSWORD_FIELD = "password";
    public const string SIGN_IN = "sign_in";
    public const string CREATE = "create_account";
    public const string GUEST = SdkSheetButtons.GUEST;
    public const string ACCEPT = SdkSheetButtons.ACCEPT;
    public const string DECLINE = "decline";
    public const string PAYMENT_SHEET = "payment";
    public const string PAY = "pay";
    public const string PAY_LATER = "pay_later";
    public const string CANCEL = "cancel";

    private readonly Channel<SurfacePress> presses = Channel.CreateUnbounded<SurfacePress>();
    private readonly Channel<SurfacePress> paymentPresses = Channel.CreateUnbounded<SurfacePress>();
    private volatile bool detached;

    public ChannelReader<SurfacePress> Presses => presses.Reader;

    public ChannelReader<SurfacePress> PaymentPresses => paymentPresses.Reader;

    public void Status(string text) => Do(s => s.ShowStatus(text));

    public void HideStatus() => Do(static s => s.HideStatus());

    /// <summary>The name and password fields of every sheet that asks for an account's credentials.</summary>
    public static IReadOnlyList<SurfaceField> CredentialFields { get; } = new[]
    {
        new SurfaceField(NAME_FIELD, SdkTexts.NAME_PLACEHOLDER, CharacterLimit: 24),
        new SurfaceField(PASSWORD_FIELD, SdkTexts.PASSWORD_PLACEHOLDER, Masked: true, CharacterLimit: 128),
    };

    /// <summary>The sign-in sheet; <paramref name="message"/> replaces the usual invitation (after the terms were declined).</summary>
    public void ShowSignIn(string? message = null) => Do(s => s.ShowSheet(new SurfaceSheet(
        SIGN_IN_SHEET,
        SdkTexts.SIGN_IN_TITLE,
        message ?? SdkTexts.SIGN_IN_MESSAGE,
        CredentialFields,
        new[] { new SurfaceButton(SIGN_IN, SdkTexts.SIGN_IN_BUTTON, Primary: true), new SurfaceButton(CREATE, SdkTexts.CREATE_BUTTON), new SurfaceButton(GUEST, SdkTexts.GUEST_BUTTON) },
        OnPressed)));

    /// <summary>The signed-in guest's sheet for a name and a password: the sign-in sheet's fields, Save progress and Cancel.</summary>
    public void ShowUpgrade() => Do(s => s.ShowSheet(new SurfaceSheet(
        UPGRADE_SHEET,
        SdkTexts.UPGRADE_TITLE,
        SdkTexts.UPGRADE_MESSAGE,
        CredentialFields,
        new[] { new SurfaceButton(SAVE_PROGRESS, SdkTexts.UPGRADE_BUTTON, Primary: true), new SurfaceButton(CANCEL, SdkTexts.CANCEL_BUTTON) },
        OnPressed)));

    /// <summary>The terms sheet with the words the services published for the version, to read before accepting.</summary>
    public void ShowTerms(string version, string document) => Do(s => s.ShowSheet(new SurfaceSheet(
        TERMS_SHEET,
        SdkTexts.TERMS_TITLE,
        string.Format(System.Globalization.CultureInfo.InvariantCulture, SdkTexts.TERMS_MESSAGE, version),
        Array.Empty<SurfaceField>(),
        new[] { new SurfaceButton(ACCEPT, SdkTexts.ACCEPT_BUTTON, Primary: true), new SurfaceButton(DECLINE, SdkTexts.DECLINE_BUTTON) },
        OnPressed,
        document)));

    public void ShowConnectionError() => Do(s => s.ShowSheet(new SurfaceSheet(
        CONNECTION_SHEET,
        SdkTexts.CONNECTION_ERROR_TITLE,
        SdkTexts.CONNECTION_ERROR_MESSAGE,
        Array.Empty<SurfaceField>(),
        new[] { new SurfaceButton(RETRY, SdkTexts.RETRY_BUTTON, Primary: true) },
        OnPressed)));

    /// <summary>The payment sheet: the product and the server's price, Pay, Pay later, Decline and Cancel.</summary>
    public void ShowPayment(string title, string priceText)
    {
        // Presses left from an earlier sheet belong to a purchase that is over.
        while (paymentPresses.Reader.TryRead(out _))
        {
        }
        Do(s => s.ShowSheet(new SurfaceSheet(
            PAYMENT_SHEET,
            SdkTexts.PAYMENT_TITLE,
            string.Format(System.Globalization.CultureInfo.InvariantCulture, SdkTexts.PAYMENT_MESSAGE, title, priceText),
            Array.Empty<SurfaceField>(),
            new[]
            {
                new SurfaceButton(PAY, string.Format(System.Globalization.CultureInfo.InvariantCulture, SdkTexts.PAY_BUTTON, priceText), Primary: true),
                new SurfaceButton(PAY_LATER, SdkTexts.PAY_LATER_BUTTON),
                new SurfaceButton(DECLINE, SdkTexts.PAYMENT_DECLINE_BUTTON),
                new SurfaceButton(CANCEL, SdkTexts.CANCEL_BUTTON),
            },
            OnPaymentPressed)));
    }

    /// <summary>A message on the sheet while its buttons stay disabled (the press is being handled).</summary>
    public void Working(string sheet, string text) => Do(s =>
    {
        s.SetSheetMessage(sheet, text);
        s.SetBusy(sheet, true);
    });

    public void Message(string sheet, string text) => Do(s => s.SetSheetMessage(sheet, text));

    /// <summary>An error beside the field it concerns (null: the sheet's own); the buttons work again.</summary>
    public void Error(string sheet, string? field, string text) => Do(s => s.SetSheetError(sheet, field, text));

    /// <summary>An outcome in the error colour while the buttons stay disabled: the sheet closes after it.</summary>
    public void Outcome(string sheet, string text) => Do(s =>
    {
        s.SetSheetError(sheet, null, text);
        s.SetBusy(sheet, true);
    });

    public void Close(string sheet) => Do(s => s.CloseSheet(sheet));

    public void Detach()
    {
        detached = true;
        presses.Writer.TryComplete();
        paymentPresses.Writer.TryComplete();
        NativeSurface.Enqueue(static s =>
        {
            s.CloseSheet(PAYMENT_SHEET);
            s.CloseSheet(SIGN_IN_SHEET);
            s.CloseSheet(UPGRADE_SHEET);
            s.CloseSheet(TERMS_SHEET);
            s.CloseSheet(CONNECTION_SHEET);
            s.HideStatus();
        });
    }

    private void OnPressed(SurfacePress press)
    {
        if (!detached) presses.Writer.TryWrite(press);
    }

    private void OnPaymentPressed(SurfacePress press)
    {
        if (!detached) paymentPresses.Writer.TryWrite(press);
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
