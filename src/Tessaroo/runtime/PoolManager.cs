using System.Globalization;
using System.Numerics;
using System.Text;
using Tessaroo.Platform;

namespace Tessaroo.Runtime;

/// <summary>
/// Every cell, piece and preview of the screen comes from here and goes back here: one pool per template,
/// copies deactivated on release and never destroyed while the screen lives.
/// </summary>
public sealed class PoolManager : Component
{
    private static readonly CompositeFormat ReportFormat =
        CompositeFormat.Parse("“游戏对象池”  模板名称：{0}  {1}个在被使用，共有{2}个");

    /// <summary>The pools of the screen running on this thread.</summary>
    public static PoolManager Instance => Scene.Running.Get<PoolManager>();

    public bool shouldShowLog;
    public GameObject? root;

    // Kept for every later game: its copies go back to their pools, hidden, when the screen is used again.
    [MadeOnce]
    private Dictionary<Template, TemplatesPool<GameObject>> templateLookup = null!;
    [MadeOnce]
    private Dictionary<GameObject, TemplatesPool<GameObject>> instanceLookup = null!;
    private bool hasRefreshedLog;

    public bool HasRefreshedLog => hasRefreshedLog;

    /// <summary>The pool of a template, or null before its first use.</summary>
    public TemplatesPool<GameObject>? PoolOf(Template template) => templateLookup.GetValueOrDefault(template);

    public IEnumerable<Template> Templates => templateLookup.Keys;

    protected override void Awake()
    {
        Scene.Register(this);
        Init();
    }

    private void Init()
    {
        templateLookup ??= new Dictionary<Template, TemplatesPool<GameObject>>(IdentityComparer<Template>.Instance);
        instanceLookup ??= new Dictionary<GameObject, TemplatesPool<GameObject>>(IdentityComparer<GameObject>.Instance);
    }

    // Every copy is free again; the engine puts each back as built.
    protected override void Renew()
    {
        foreach (var pool in templateLookup.Values)
        {
            pool.ReleaseAll();
        }
        instanceLookup.Clear();
        hasRefreshedLog = false;
    }

    /// <summary>A copy of the template from the pools of the screen running on this thread.</summary>
    public static GameObject CreateObject(Template template, Vector3 position, Quaternion rotation) =>
        Instance.CreateObjectNonStatic(template, position, rotation);

    public static GameObject CreateObject(Template template) =>
        Instance.CreateObjectNonStatic(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Gives a copy back to the pools of its own screen.</summary>
    public static void ReleaseObject(GameObject item) => item.Scene.Get<PoolManager>().ReleaseObjectNonStatic(item);

    public static void WarmPool(Template template, int size, bool isActive) =>
        Instance.WarmPoolNonStatic(template, size, isActive);

    public GameObject CreateObjectNonStatic(Template template, Vector3 position, Quaternion rotation)
    {
        if (!templateLookup.TryGetValue(template, out var pool))
        {
            WarmPoolNonStatic(template, 1, true);
            pool = templateLookup[template];
        }
        var item = pool.GetItem();
        item.Position = position;
        item.Rotation = rotation;
        item.SetActive(true);
        instanceLookup.Add(item, pool);
        hasRefreshedLog = true;
        return item;
    }

    public void ReleaseObjectNonStatic(GameObject item)
    {
        item.SetActive(false);
        item.SetParent(null, keepWorld: true);
        if (instanceLookup.Remove(item, out var pool))
        {
            pool.ReleaseItem(item);
            hasRefreshedLog = true;
        }
    }

    /// <summary>
    /// Makes the template's pool hold at least <paramref name="free"/> copies not in use, each as a released one
    /// (woken, then switched off), and the pools' own tables room for every copy: taking them then makes nothing.
    /// </summary>
    public void Reserve(Template template, int free)
    {
        if (!templateLookup.TryGetValue(template, out var pool))
        {
            WarmPoolNonStatic(template, 0, true);
            pool = templateLookup[template];
        }
        if (pool.Free >= free)
        {
            return;
        }
        var made = pool.Count;
        pool.Reserve(free);
        for (var i = made; i < pool.Count; i++)
        {
            pool.ItemAt(i).SetActive(false);
        }
        var copies = 0;
        foreach (var each in templateLookup.Values)
        {
            copies += each.Count;
        }
        instanceLookup.EnsureCapacity(copies);
        hasRefreshedLog = true;
    }

    public void WarmPoolNonStatic(Template template, int size, bool isActive)
    {
        var pool = new TemplatesPool<GameObject>(() => InstantiateTemplate(template, isActive), size);
        templateLookup[template] = pool;
        hasRefreshedLog = true;
    }

    private GameObject InstantiateTemplate(Template template, bool isActive)
    {
        var copy = Scene.Instantiate(template, isActive);
        if (root is not null)
        {
            copy.SetParent(root, keepWorld: true);
        }
        return copy;
    }

    protected override void Update()
    {
        if (shouldShowLog && hasRefreshedLog)
        {
            ShowLog();
        }
    }

    private void ShowLog()
    {
        foreach (var (template, pool) in templateLookup)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, ReportFormat, template.Name, pool.CountUsedItems, pool.Count));
        }
        hasRefreshedLog = false;
    }
}
