using System.Globalization;
using Stopline.Ads;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Http;
using Stopline.Platform.Pictures;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Progress;

namespace Stopline.Promo;

/// <summary>
/// The cross-promotion page: it downloads the descriptor of the maker's other apps once a run,
/// keeps a copy of it and the apps' icons in the data folder (so the page fills without the
/// network), finds the apps that are not installed, and on request shows one of them at a time in
/// dialog 0 of its <see cref="AdScreenHandler"/>; the dialog's button opens the app's store page.
/// It lives on an object kept across scene loads, so the rotation goes on from scene to scene.
/// </summary>
public sealed class Cross_Promo_Handler : Behaviour, ICrossPromoPage
{
    /// <summary>The longest descriptor accepted; a longer answer is cut off and refused.</summary>
    public const int MaxDescriptorBytes = 256 * 1024;

    /// <summary>The longest icon accepted; a longer answer is cut off and refused.</summary>
    public const int MaxIconBytes = PictureService.MaxBytes;

    private static Cross_Promo_Handler? _instance;

    public bool logOn;
    public string configFileUrl = "";
    public MoreAppsDescriptor? _currentDesc;

    public ItemView? ItemView_;
    public AdScreenHandler? AdScreenHandler_;
    public ItemContainer? itemData;
    public string? id;
    public int index_of_promo = -1;
    public int index_Not_installed_Apps = -1;
    public List<int> Not_installed_Apps = new();
    public bool is_app_installed;

    private readonly Dictionary<int, Picture?> _pictures = new();
    private bool _filling;

    /// <summary>The one page of the running game: the cached one while it lives there, else the first found.</summary>
    public static Cross_Promo_Handler? instance
    {
        get
        {
            var engine = AdNetwork.AttachedEngine;
            if (PersistentHolders.IsLive(_instance, engine)) return _instance;
            _instance = engine?.CurrentScene?.FindBehaviour<Cross_Promo_Handler>(includeInactive: true);
            return _instance;
        }
    }

    /// <summary>Permission to show an item: the mediation network's latest report of a rewarded video available.</summary>
    public static bool _start_My_cp
    {
        get => AdNetwork.CrossPromoStartPermission;
        set => AdNetwork.CrossPromoStartPermission = value;
    }

    /// <summary>Set once this run's descriptor download has started; it never goes back.</summary>
    public bool _updatesChecked
    {
        get => Engine.Extras.Get<CrossPromoRun>().UpdatesChecked;
        private set => Engine.Extras.Get<CrossPromoRun>().UpdatesChecked = value;
    }

    /// <summary>True while a request would show an item: apps to show, the permission, and a finished first fill.</summary>
    public bool HasItemToShow => Not_installed_Apps.Count > 0 && _start_My_cp && itemData != null;

    private IDataFiles Files => Engine.Files;

    protected override void OnLoad() => Engine.Kept.Keep(Owner);

    protected override void OnFirstRun()
    {
        if (Files.Exists(PromoFiles.DescriptorCopy))
        {
            loadConfig();
            StartSequence(updateUI(false));
            // A copy that cannot be read would otherwise keep the page empty on every run to come:
            // the download that replaces it starts at once instead of after a fill.
            if (_currentDesc == null) checkForUpdates();
        }
        else checkForUpdates();
        if (logOn) Engine.Log.Line("Cross promo: descriptor copy at " + CopyPath());
    }

    // ---------------------------------------------------------------- the descriptor

    public MoreAppsDescriptor? parseResponse(string text)
    {
        var descriptor = DescriptorReader.Read(text, out var problem);
        if (descriptor == null) Engine.Log.Error("Cross promo: the descriptor text is not valid JSON: " + problem);
        return descriptor;
    }

    public AppItem parseItem(System.Text.Json.JsonElement app) => DescriptorReader.ReadItem(app);

    public void loadConfig()
    {
        _currentDesc = Files.TryReadText(PromoFiles.DescriptorCopy, out var text) ? parseResponse(text) : null;
    }

    public void checkForUpdates()
    {
        _updatesChecked = true;
        StartSequence(DownloadJsonDescriptor());
    }

    public IEnumerator<Wait> DownloadJsonDescriptor()
    {
        var request = Engine.Http.Get(configFileUrl, MaxDescriptorBytes);
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone);
        if (request.Failed)
        {
            Engine.Log.Line("Cross promo: the descriptor could not be downloaded: " + request.Error);
            request.Release();
            yield break;
        }
        yield return Wait.For(StartSequence(updateMoreAppsPage(request.Text)));
        request.Release();
    }

    public IEnumerator<Wait> updateMoreAppsPage(string text)
    {
        var descriptor = parseResponse(text);
        if (descriptor == null)
        {
            Engine.Log.Error("Cross promo: the downloaded descriptor is not valid; the cached copy stays");
            yield break;
        }
        bool forceReplace;
        if (Files.Exists(PromoFiles.DescriptorCopy))
        {
            int before = _currentDesc?.AppsCount ?? 0;
            for (int position = descriptor.AppsCount; position < before; position++)
                if (Files.Exists(PromoFiles.Icon(position))) Files.Delete(PromoFiles.Icon(position));
            Files.WriteText(PromoFiles.DescriptorCopy, text);
            forceReplace = true;
        }
        else
        {
            if (logOn) Engine.Log.Line("Cross promo: first load of the descriptor");
            Files.WriteText(PromoFiles.DescriptorCopy, text);
            forceReplace = false;
        }
        _currentDesc = descriptor;
        yield return Wait.For(StartSequence(updateUI(forceReplace)));
    }

    /// <summary>Downloads the icon of <paramref name="position"/> into its file; <paramref name="result"/> is true when it was written.</summary>
    public IEnumerator<Wait> downloadImage(int position, DownloadResult result)
    {
        result.Succeeded = false;
        var items = _currentDesc?.Items;
        var address = items != null && position >= 0 && position < items.Count ? items[position].Image_1_Url ?? "" : "";
        var request = Engine.Http.Get(address, MaxIconBytes);
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone);
        if (request.Failed)
        {
            Engine.Log.Line(LastSegment(configFileUrl) + ": Error: " + request.Error);
            request.Release();
            yield break;
        }
        result.Succeeded = Files.WriteBytes(PromoFiles.Icon(position), request.Bytes);
        request.Release();
    }

    /// <summary>What <see cref="downloadImage"/> produced.</summary>
    public sealed class DownloadResult
    {
        public bool Succeeded;
    }

    // ---------------------------------------------------------------- the page

    public IEnumerator<Wait> updateUI(bool forceReplace)
    {
        var descriptor = _currentDesc;
        if (descriptor == null)
        {
            Engine.Log.Error("Cross promo: the descriptor is missing; the page stays empty");
            yield break;
        }
        _filling = true;
        _pictures.Clear();
        Not_installed_Apps.Clear();
        Engine.Log.Line(descriptor.AppsCount.ToString(CultureInfo.InvariantCulture) + "_currentDesc.AppsCount");
        var result = new DownloadResult();
        for (int i = 0; i < descriptor.AppsCount; i++)
        {
            if (!Files.Exists(PromoFiles.Icon(i)) || forceReplace)
            {
                yield return Wait.For(StartSequence(downloadImage(i, result)));
                if (!result.Succeeded)
                {
                    Engine.Log.Error("Cross promo: the image of app " + i.ToString(CultureInfo.InvariantCulture) + " failed to load");
                    continue;
                }
            }
            if (!CheckAppInstallation(descriptor.Items[i].Id)) Not_installed_Apps.Add(i);
        }
        itemData = new ItemContainer();
        if (descriptor.AppsCount >= 1)
        {
            itemData.appName = descriptor.Items[0].AppTitle;
            id = descriptor.Items[0].Id;
            itemData.sprite = PictureOf(0);
        }
        _filling = false;
        if (!forceReplace && !_updatesChecked) checkForUpdates();
    }

    public bool CheckAppInstallation(string? bundleId)
    {
        is_app_installed = false;
        // Only an Android device can say which apps it has; everywhere else none counts as installed.
        if (Engine.Device.Platform != RunningPlatform.Android) return false;
        if (bundleId == null || Engine.Device is not IInstalledApps apps) return false;
        try
        {
            return is_app_installed = apps.HasLaunchIntent(bundleId);
        }
        catch (Exception e)
        {
            Engine.Log.Line("Cross promo: the install check of " + bundleId + " failed: " + e.Message);
            return false;
        }
    }

    public void Show_My_Cross_Promo(bool is_random_order)
    {
        if (Not_installed_Apps.Count == 0 || !_start_My_cp || itemData == null)
        {
            Engine.Log.Line("Not_Ready_Yet!!!");
            Engine.Store.WriteInt(StoredKeys.CrossPromoAvailable, 0);
            return;
        }
        Engine.Log.Line("Cross promo: " + (_currentDesc?.AppsCount ?? 0).ToString(CultureInfo.InvariantCulture) + " apps");
        Engine.Store.WriteInt(StoredKeys.CrossPromoAvailable, 1);
        int p;
        if (is_random_order) p = Random.Shared.Next(Not_installed_Apps.Count);
        else
        {
            p = index_Not_installed_Apps < Not_installed_Apps.Count - 1 ? index_Not_installed_Apps + 1 : 0;
            index_Not_installed_Apps = p;
        }
        index_of_promo = Not_installed_Apps[p];
        var app = _currentDesc!.Items[index_of_promo];
        itemData.appName = app.AppTitle;
        id = app.Id;
        itemData.sprite = PictureOf(index_of_promo);
        if (ItemView_ != null)
        {
            if (ItemView_.appName != null) ItemView_.appName.Value = itemData.appName ?? "";
            if (ItemView_.icon != null) ItemView_.icon.Picture = itemData.sprite;
        }
        if (ItemView_ != null && AdScreenHandler_ != null) AdScreenHandler_.showDialog(0);
    }

    public void _Cross_Promo_Button_Click() => getBtnAction();

    public void getBtnAction()
    {
        if (ItemView_ != null && AdScreenHandler_ != null) AdScreenHandler_.hideDialog();
        if (id == null) return;
        Engine.Device.OpenAddress(StoreLink.For(id, Engine.Device.Platform, AdNetwork.STORE_WEB_ADDRESS));
    }

    /// <summary>True while a page fill runs.</summary>
    public bool IsFilling => _filling;

    // ---------------------------------------------------------------- helpers

    /// <summary>The picture of the cached icon of <paramref name="position"/>, decoded once per fill; null when there is none.</summary>
    private Picture? PictureOf(int position)
    {
        if (_pictures.TryGetValue(position, out var known)) return known;
        var name = PromoFiles.Icon(position);
        Picture? picture = null;
        if (Files.TryReadBytes(name, out var bytes)) picture = Engine.Pictures.Decode(bytes, name);
        _pictures[position] = picture;
        return picture;
    }

    private string CopyPath() =>
        Files is DataFolderFiles folder ? Path.Combine(folder.Folder, PromoFiles.DescriptorCopy) : PromoFiles.DescriptorCopy;

    private static string LastSegment(string address)
    {
        int slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }
}
