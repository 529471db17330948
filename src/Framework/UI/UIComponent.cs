using Engine;
using Engine.Templating;
using Engine.UI;

namespace Framework;

/// <summary>
/// The UI component: UI groups with depths and the forms in them. A form is opened by its asset name (an object
/// template loaded through the resource component) in a group, with a priority for the load, a flag that pauses the
/// forms it covers, and user data that comes back in the events. The form is made under the group's canvas, its
/// logic initialised once per instance; a closed form goes back to a cache of instances by asset name, from which
/// the next open of that asset takes it again (without a load and without a second init). Open success, open
/// failure and close complete are fired on the event bus, so handlers hear of them after the open call returned.
/// Main thread only.
/// </summary>
public sealed class UIComponent : FrameworkComponent
{
    [TemplateField]
    List<UIGroupSetting> m_UIGroups = [];

    /// <summary>How many closed instances the cache keeps; more are destroyed.</summary>
    [TemplateField]
    int m_InstanceCapacity = 16;

    readonly Dictionary<string, UIGroup> groups = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> loading = [];
    readonly HashSet<int> releaseOnLoad = [];
    readonly List<UIForm> cache = [];
    readonly LoadAssetCallbacks loadCallbacks;
    SceneObject? instanceRoot;
    int serial;

    public UIComponent() => loadCallbacks = new LoadAssetCallbacks(LoadUIFormSuccess, LoadUIFormFailure);

    sealed record OpenInfo(int SerialId, UIGroup Group, bool PauseCoveredUIForm, object? UserData);

    public int UIGroupCount => groups.Count;

    /// <summary>Closed instances waiting in the cache.</summary>
    public int CachedInstanceCount => cache.Count(c => c.Alive());

    public int InstanceCapacity
    {
        get => m_InstanceCapacity;
        set => m_InstanceCapacity = Math.Max(0, value);
    }

    /// <summary>The root canvas that holds the groups (made when the component wakes).</summary>
    public SceneObject InstanceRoot => instanceRoot ??= CreateInstanceRoot();

    protected override void Awake()
    {
        base.Awake();
        foreach (var g in m_UIGroups)
        {
            if (!AddUIGroup(g.Name, g.Depth)) FrameworkLog.Warning("Add UI group '{0}' failure.", g.Name);
        }
    }

    SceneObject CreateInstanceRoot()
    {
        var root = UIComponents.CreateObject("UI Form Instances", Transform, typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.Apply();
        return root;
    }

    public bool HasUIGroup(string uiGroupName) => !string.IsNullOrEmpty(uiGroupName) && groups.ContainsKey(uiGroupName);

    public UIGroup? GetUIGroup(string uiGroupName) => uiGroupName is not null && groups.TryGetValue(uiGroupName, out var g) ? g : null;

    public IReadOnlyList<UIGroup> GetAllUIGroups() => [.. groups.Values];

    /// <summary>Adds a group; false when the name is empty or taken.</summary>
    public bool AddUIGroup(string uiGroupName, int depth = 0)
    {
        if (string.IsNullOrEmpty(uiGroupName) || groups.ContainsKey(uiGroupName)) return false;
        groups.Add(uiGroupName, new UIGroup(uiGroupName, depth, InstanceRoot.Transform));
        return true;
    }

    public bool IsLoadingUIForm(int serialId) => loading.ContainsKey(serialId);

    public bool IsLoadingUIForm(string uiFormAssetName) => loading.ContainsValue(uiFormAssetName);

    /// <summary>The open form of that serial id, or nothing.</summary>
    public UIForm? GetUIForm(int serialId) => OpenForms().FirstOrDefault(f => f.SerialId == serialId);

    /// <summary>An open form of that asset, or nothing.</summary>
    public UIForm? GetUIForm(string uiFormAssetName) => OpenForms().FirstOrDefault(f => f.UIFormAssetName == uiFormAssetName);

    public bool HasUIForm(int serialId) => GetUIForm(serialId) is not null;

    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) is not null;

    /// <summary>Every open form, group by group, top first.</summary>
    public IReadOnlyList<UIForm> GetAllLoadedUIForms() => [.. OpenForms()];

    IEnumerable<UIForm> OpenForms() => groups.Values.SelectMany(g => g.GetAllUIForms()).Where(f => f.Alive());

    /// <summary>
    /// Opens a form and answers its serial id. An empty asset name or a group that does not exist raises at once;
    /// everything else is answered by the open-success or open-failure event.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData)
    {
        if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
        if (string.IsNullOrEmpty(uiGroupName)) throw new FrameworkException("UI group name is invalid.");
        var group = GetUIGroup(uiGroupName) ?? throw new FrameworkException(Utility.Text.Format("UI group '{0}' is not exist.", uiGroupName));
        int serialId = ++serial;
        var cached = TakeFromCache(uiFormAssetName);
        if (cached is not null)
        {
            InternalOpenUIForm(serialId, uiFormAssetName, group, cached, pauseCoveredUIForm, isNewInstance: false, 0f, userData);
            return serialId;
        }

        if (!uiFormAssetName.StartsWith(Resource.AssetNames.Prefix, StringComparison.Ordinal))
        {
            // The resource component drops such a name without an answer; answer it here, as a failed load.
            FireFailure(new OpenInfo(serialId, group, pauseCoveredUIForm, userData), uiFormAssetName, Utility.Text.Format("UI form asset name '{0}' is invalid.", uiFormAssetName));
            return serialId;
        }

        var resource = FrameworkComponents.Get<ResourceComponent>() ?? throw new FrameworkException("Resource component is invalid.");
        loading.Add(serialId, uiFormAssetName);
        try
        {
            resource.LoadAsset(uiFormAssetName, typeof(ObjectTemplate), priority, loadCallbacks, new OpenInfo(serialId, group, pauseCoveredUIForm, userData));
        }
        catch
        {
            loading.Remove(serialId);
            throw;
        }

        return serialId;
    }

    /// <summary>Closes the form of that serial id; one still loading is dropped when its load ends.</summary>
    public void CloseUIForm(int serialId, object? userData = null)
    {
        if (loading.Remove(serialId))
        {
            releaseOnLoad.Add(serialId);
            return;
        }

        var form = GetUIForm(serialId) ?? throw new FrameworkException(Utility.Text.Format("Can not find UI form '{0}'.", serialId));
        CloseUIForm(form, userData);
    }

    /// <summary>Closes an open form: close step, group refresh, close-complete event, then back to the cache.</summary>
    public void CloseUIForm(UIForm uiForm, object? userData = null)
    {
        if (!uiForm.Alive()) throw new FrameworkException("UI form is invalid.");
        var group = uiForm.UIGroup ?? throw new FrameworkException("UI group is invalid.");
        int serialId = uiForm.SerialId;
        string assetName = uiForm.UIFormAssetName;
        group.RemoveUIForm(uiForm);
        uiForm.Logic?.OnClose(false, userData);
        group.Refresh();
        FrameworkEvents.Fire(this, FrameworkEvents.Acquire<CloseUIFormCompleteEventArgs>(e =>
        {
            e.SerialId = serialId;
            e.UIFormAssetName = assetName;
            e.UIGroupName = group.Name;
            e.UserData = userData;
        }));
        Recycle(uiForm);
    }

    public void CloseAllLoadedUIForms(object? userData = null)
    {
        foreach (var form in GetAllLoadedUIForms()) CloseUIForm(form, userData);
    }

    public void CloseAllLoadingUIForms()
    {
        foreach (int id in loading.Keys) releaseOnLoad.Add(id);
        loading.Clear();
    }

    /// <summary>Brings an open form to the top of its group.</summary>
    public void RefocusUIForm(UIForm uiForm, object? userData = null)
    {
        if (!uiForm.Alive()) throw new FrameworkException("UI form is invalid.");
        var group = uiForm.UIGroup ?? throw new FrameworkException("UI group is invalid.");
        group.RefocusUIForm(uiForm);
        group.Refresh();
        uiForm.Logic?.OnRefocus(userData);
    }

    UIForm? TakeFromCache(string assetName)
    {
        cache.RemoveAll(f => !f.Alive());
        int i = cache.FindIndex(f => f.UIFormAssetName == assetName);
        if (i < 0) return null;
        var form = cache[i];
        cache.RemoveAt(i);
        return form;
    }

    void Recycle(UIForm form)
    {
        form.Logic?.OnRecycle();
        form.Release();
        form.Transform.SetParent(InstanceRoot.Transform, false);
        form.SceneObject.SetActive(false);
        cache.Add(form);
        cache.RemoveAll(f => !f.Alive());
        while (cache.Count > m_InstanceCapacity)
        {
            var oldest = cache[0];
            cache.RemoveAt(0);
            EngineObject.Destroy(oldest.SceneObject);
        }
    }

    void LoadUIFormSuccess(string assetName, object asset, float duration, object? userData)
    {
        if (userData is not OpenInfo info) throw new FrameworkException("Open UI form info is invalid.");
        if (releaseOnLoad.Remove(info.SerialId)) return;
        loading.Remove(info.SerialId);
        if (asset is not ObjectTemplate template)
        {
            FireFailure(info, assetName, Utility.Text.Format("UI form asset '{0}' is not an object template.", assetName));
            return;
        }

        SceneObject obj;
        try
        {
            obj = EngineObject.Instantiate(template, info.Group.Root.Transform, false);
            obj.Name = template.Name;
        }
        // A template that can not be built fails this open only.
        catch (Exception ex)
        {
            FireFailure(info, assetName, ex.Message);
            return;
        }

        if (obj.GetComponent<UIFormLogic>() is null)
        {
            EngineObject.Destroy(obj);
            FireFailure(info, assetName, Utility.Text.Format("UI form '{0}' can not get UI form logic.", assetName));
            return;
        }

        var form = obj.GetComponent<UIForm>() ?? obj.AddComponent<UIForm>();
        InternalOpenUIForm(info.SerialId, assetName, info.Group, form, info.PauseCoveredUIForm, isNewInstance: true, duration, info.UserData);
    }

    void LoadUIFormFailure(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not OpenInfo info) throw new FrameworkException("Open UI form info is invalid.");
        if (releaseOnLoad.Remove(info.SerialId)) return;
        loading.Remove(info.SerialId);
        FireFailure(info, assetName, Utility.Text.Format("Load UI form failure, asset name '{0}', status '{1}', error message '{2}'.", assetName, status, errorMessage));
    }

    void InternalOpenUIForm(int serialId, string assetName, UIGroup group, UIForm form, bool pauseCoveredUIForm, bool isNewInstance, float duration, object? userData)
    {
        try
        {
            form.Transform.SetParent(group.Root.Transform, false);
            form.Prepare(serialId, assetName, group, pauseCoveredUIForm);
            var logic = form.Logic!;
            if (isNewInstance) logic.OnInit(userData);
            group.AddUIForm(form);
            logic.OnOpen(userData);
            group.Refresh();
        }
        // A form whose steps fail is reported by the failure event, as a failed load is.
        catch (Exception ex)
        {
            if (group.HasUIForm(form)) group.RemoveUIForm(form);
            if (form.Alive()) EngineObject.Destroy(form.SceneObject);
            FireFailure(new OpenInfo(serialId, group, pauseCoveredUIForm, userData), assetName, ex.ToString());
            return;
        }

        FrameworkEvents.Fire(this, FrameworkEvents.Acquire<OpenUIFormSuccessEventArgs>(e =>
        {
            e.UIForm = form;
            e.Duration = duration;
            e.UserData = userData;
        }));
    }

    void FireFailure(OpenInfo info, string assetName, string message)
    {
        FrameworkLog.Warning(message);
        FrameworkEvents.Fire(this, FrameworkEvents.Acquire<OpenUIFormFailureEventArgs>(e =>
        {
            e.SerialId = info.SerialId;
            e.UIFormAssetName = assetName;
            e.UIGroupName = info.Group.Name;
            e.PauseCoveredUIForm = info.PauseCoveredUIForm;
            e.ErrorMessage = message;
            e.UserData = info.UserData;
        }));
    }

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        foreach (var group in groups.Values.ToArray()) group.Update(elapseSeconds, realElapseSeconds);
    }

    /// <summary>Closes every open form as shut down and drops the cache and the loads under way.</summary>
    protected internal override void Shutdown()
    {
        foreach (var form in GetAllLoadedUIForms())
        {
            form.UIGroup?.RemoveUIForm(form);
            form.Logic?.OnClose(true, null);
        }

        foreach (var form in cache.Where(f => f.Alive())) EngineObject.Destroy(form.SceneObject);
        cache.Clear();
        loading.Clear();
        releaseOnLoad.Clear();
    }
}
