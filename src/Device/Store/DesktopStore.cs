using System.Globalization;
using System.Text;
using Stage;

namespace Device.Store;

/// <summary>
/// The desktop's stand-in for the phone's store. It sells the listed products through a dialog of its
/// own and takes no real money. Each payment gets a transaction id and is written to a small file in
/// the data folder before the game hears of it; it stays pending there until the game consumes or
/// refunds it, so a game that ends between payment and delivery finds it again at the next start. The
/// newest finished payments stay in the file as the store's history.
/// </summary>
public sealed class DesktopStore : IDeviceStore
{
    public const string FileName = "store_payments";

    /// <summary>The currency the desktop store charges in.</summary>
    public const string CurrencyCode = "USD";

    const string Header = "# Dunmere desktop store: payments (transaction id, product, paid at ms since 1970, Consumed or Refunded once finished)";

    // A file this long was not written by this store; it is reported and left alone rather than read.
    const long MaxFileBytes = 1024 * 1024;
    const int MaxPayments = 1000;

    /// <summary>How many delivered or refunded payments the store remembers besides the pending ones.</summary>
    public const int MaxFinished = 200;

    static readonly CultureInfo _priceCulture = CultureInfo.GetCultureInfo("en-US");

    readonly Dictionary<string, StoreListing> _listing = new(StringComparer.Ordinal);
    readonly string? _folder;
    bool _purchasing;

    /// <param name="dialog">The purchase dialog.</param>
    /// <param name="folder">The folder of the payments file; the data folder when null.</param>
    public DesktopStore(IStoreDialog dialog, string? folder = null)
    {
        Dialog = dialog ?? throw new ArgumentNullException(nameof(dialog));
        _folder = folder;
    }

    public IStoreDialog Dialog { get; set; }

    public bool IsPurchasing => _purchasing;

    /// <summary>Refunds given in this run (transaction id and reason), newest last.</summary>
    public List<(string TransactionId, string Reason)> Refunds { get; } = [];

    string FilePath => Path.Combine(_folder ?? DataFolders.PersistentDataPath, FileName);

    public void SetListing(IEnumerable<StoreListing> listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        _listing.Clear();
        foreach (StoreListing entry in listing)
            _listing[entry.Identifier] = entry;
    }

    public IReadOnlyList<StoreProductMetadata> QueryProducts(IEnumerable<string> identifiers)
    {
        ArgumentNullException.ThrowIfNull(identifiers);
        var result = new List<StoreProductMetadata>();
        foreach (string id in identifiers)
        {
            if (_listing.TryGetValue(id, out StoreListing? entry))
                result.Add(Metadata(entry));
        }
        return result;
    }

    public void Purchase(string identifier, Action<StorePurchaseResult> finished)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        ArgumentNullException.ThrowIfNull(finished);
        if (_purchasing)
        {
            finished(new StorePurchaseResult(StorePurchaseOutcome.Refused, null, "Another purchase is under way."));
            return;
        }
        if (!_listing.TryGetValue(identifier, out StoreListing? entry))
        {
            finished(new StorePurchaseResult(StorePurchaseOutcome.Refused, null, "The store does not sell '" + Log.Printable(identifier) + "'."));
            return;
        }
        _purchasing = true;
        bool answered = false;
        Dialog.Show(Metadata(entry), answer =>
        {
            if (answered || answer == StoreDialogAnswer.Never)
                return;
            answered = true;
            _purchasing = false;
            finished(Answer(identifier, answer));
        });
    }

    StorePurchaseResult Answer(string identifier, StoreDialogAnswer answer)
    {
        switch (answer)
        {
            case StoreDialogAnswer.Buy:
                var payment = new StorePayment("desk-" + Guid.NewGuid().ToString("N"), identifier,
                    (long)(WallClock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);
                if (!TryRead(out List<StoreReceipt> receipts) || !Write([.. receipts, new StoreReceipt(payment, StorePaymentState.Pending)]))
                    return new StorePurchaseResult(StorePurchaseOutcome.Declined, null, "The store could not record the payment.");
                Log.Info("Desktop store: paid " + identifier + " (" + payment.TransactionId + ").");
                return new StorePurchaseResult(StorePurchaseOutcome.Paid, payment, string.Empty);
            case StoreDialogAnswer.Decline:
                return new StorePurchaseResult(StorePurchaseOutcome.Declined, null, "The desktop store takes no real money.");
            default:
                return new StorePurchaseResult(StorePurchaseOutcome.Cancelled, null, "The player cancelled.");
        }
    }

    public IReadOnlyList<StorePayment> PendingPayments() =>
        History().Where(r => r.State == StorePaymentState.Pending).Select(r => r.Payment).ToList();

    /// <summary>Every payment the store remembers, oldest first: those pending and the newest finished ones.</summary>
    public IReadOnlyList<StoreReceipt> History()
    {
        TryRead(out List<StoreReceipt> receipts);
        return receipts;
    }

    // False when the file exists but cannot be read as this store's: it is then never written over.
    bool TryRead(out List<StoreReceipt> receipts)
    {
        string path = FilePath;
        receipts = [];
        try
        {
            if (!File.Exists(path))
                return true;
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                Log.Error("The desktop store's payments file " + path + " is too large to be its own; it is left alone and read as empty.");
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (string line in File.ReadLines(path))
            {
                if (line.Length == 0 || line[0] == '#')
                    continue;
                string[] parts = line.Split('\t');
                StorePaymentState state = StorePaymentState.Pending;
                if (parts.Length is not (3 or 4) || parts[0].Length == 0 || parts[1].Length == 0
                    || !long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long paidAt)
                    || (parts.Length == 4 && !Enum.TryParse(parts[3], ignoreCase: false, out state)))
                {
                    Log.Error("The desktop store skips a garbled payment line: " + Log.Printable(line));
                    continue;
                }
                if (receipts.Count >= MaxPayments)
                {
                    Log.Error("The desktop store's payments file holds more than " + MaxPayments + " payments; the rest are not read.");
                    break;
                }
                if (seen.Add(parts[0]))
                    receipts.Add(new StoreReceipt(new StorePayment(parts[0], parts[1], paidAt), state));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The desktop store cannot read its payments file " + path + ": " + e.Message);
            return false;
        }
        return true;
    }

    public void Consume(string transactionId)
    {
        ArgumentNullException.ThrowIfNull(transactionId);
        if (Finish(transactionId, StorePaymentState.Consumed))
            Log.Info("Desktop store: payment " + transactionId + " delivered.");
    }

    public void Refund(string transactionId, string reason)
    {
        ArgumentNullException.ThrowIfNull(transactionId);
        if (!Finish(transactionId, StorePaymentState.Refunded))
            return;
        Refunds.Add((transactionId, reason ?? string.Empty));
        Log.Warning("Desktop store: payment " + transactionId + " refunded: " + reason);
    }

    bool Finish(string transactionId, StorePaymentState state)
    {
        if (!TryRead(out List<StoreReceipt> receipts))
            return false;
        int index = receipts.FindIndex(r => r.Payment.TransactionId == transactionId && r.State == StorePaymentState.Pending);
        if (index < 0)
            return false;
        receipts[index] = receipts[index] with { State = state };
        // The history of finished payments is kept short; pending ones are never dropped.
        int finished = receipts.Count(r => r.State != StorePaymentState.Pending);
        for (int i = 0; i < receipts.Count && finished > MaxFinished; i++)
        {
            if (receipts[i].State == StorePaymentState.Pending)
                continue;
            receipts.RemoveAt(i--);
            finished--;
        }
        return Write(receipts);
    }

    // Written beside the file and moved over it, so a kill at any moment leaves the old list or the new one.
    bool Write(IReadOnlyList<StoreReceipt> receipts)
    {
        string path = FilePath;
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = new StringBuilder(Header).Append('\n');
            foreach ((StorePayment p, StorePaymentState state) in receipts)
            {
                text.Append(p.TransactionId).Append('\t').Append(p.ProductIdentifier).Append('\t')
                    .Append(p.PaidAtMilliseconds.ToString(CultureInfo.InvariantCulture));
                if (state != StorePaymentState.Pending)
                    text.Append('\t').Append(state.ToString());
                text.Append('\n');
            }
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The desktop store cannot write its payments file " + path + ": " + e.Message);
            return false;
        }
    }

    static StoreProductMetadata Metadata(StoreListing entry) =>
        new(entry.Identifier, entry.Title, entry.Description, CurrencyCode, entry.DollarPrice.ToString("C", _priceCulture), entry.DollarPrice);
}
