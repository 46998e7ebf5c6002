using Platform;
using QorvexUtils;

namespace QorvexNavigation;

/// <summary>
/// Common base of the three screen layers: the views by content type, the one open view, and the stages of
/// opening and closing as events carrying the content type. <see cref="ActiveView"/> is cleared before
/// <see cref="Closed"/> is raised, so listeners already see an idle layer.
/// </summary>
public abstract class ContentManagerBase : Behaviour
{
    public const string DefaultVariation = "Default";

    private readonly QorLog _log = new("ContentManagerBase", DebugLevels.Info);
    private readonly Dictionary<Type, string> _contentTypesByClass = new();
    private readonly Action<string> _afterClose;
    private readonly Action _runPendingAction;
    private Action? _pendingAfterClose;

    protected ContentManagerBase()
    {
        Variations[DefaultVariation] = new ContentDefinitionDictionary();
        _afterClose = AfterClose;
        _runPendingAction = RunPendingAction;
    }

    public event Action<string>? Opening;

    public event Action<string>? Opened;

    public event Action<string>? Closing;

    public event Action<string>? Closed;

    public event Action<string>? ActiveViewChanged;

    /// <summary>Variation name to its definitions; the active variation is always "Default".</summary>
    public Dictionary<string, ContentDefinitionDictionary> Variations { get; } = new(StringComparer.Ordinal);

    public ContentParams? ActiveParams { get; private set; }

    public ContentBase? ActiveView { get; private set; }

    public ContentDefinitionDictionary Definitions
    {
        get
        {
            if (Variations.TryGetValue(DefaultVariation, out var definitions))
            {
                return definitions;
            }

            _log.Error("Variation " + DefaultVariation + " definitions does not exist. Fallback to Default.");
            definitions = new ContentDefinitionDictionary();
            Variations[DefaultVariation] = definitions;
            return definitions;
        }
    }

    public T? GetDefinition<T>()
        where T : ContentBase =>
        _contentTypesByClass.TryGetValue(typeof(T), out var contentType) && Definitions.TryGetValue(contentType, out var view) ? view as T : null;

    /// <summary>Registers a view at run time; a content type already present in the variation is refused.</summary>
    public void AddDefinition(string contentType, ContentBase content, string variation = DefaultVariation)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!Variations.TryGetValue(variation, out var definitions))
        {
            _log.Warning("Variation " + variation + " does not exist. Adding new.");
            definitions = new ContentDefinitionDictionary();
            Variations[variation] = definitions;
        }

        if (definitions.ContainsKey(contentType))
        {
            _log.Error(contentType + " alreadys EXISTS in definitions!");
            return;
        }

        definitions[contentType] = content;
        if (variation == DefaultVariation)
        {
            _contentTypesByClass[content.GetType()] = contentType;
        }
    }

    /// <summary>Opens nothing by itself: makes the view the active one and listens to it. The layers do the rest.</summary>
    public virtual ContentBase? Initialize(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            _log.Error("Content Params could NOT be found!");
            return null;
        }

        if (!Definitions.TryGetValue(contentParams.ContentType, out var view) || !view.IsAlive())
        {
            _log.Error("Content Definition could NOT be found!");
            return null;
        }

        var contentType = contentParams.ContentType;
        Opening?.Invoke(contentType);
        ActiveParams = contentParams;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentType);

        // A view closed before it finished opening still holds the earlier subscription: never listen twice.
        view.Opened -= ContentOpened;
        view.Closed -= ContentClosed;
        view.Opened += ContentOpened;
        view.Closed += ContentClosed;
        return view;
    }

    /// <summary>Announces the closing; the layers override it to close their view.</summary>
    public virtual void Close()
    {
        if (ActiveView is not null)
        {
            Closing?.Invoke(ActiveView.ContentType);
        }
    }

    /// <summary>
    /// Closes the layer and runs <paramref name="onClosed"/> one physics-step length (real time) after the view
    /// has closed, never inside the close notification. Only the last action asked for before the close runs.
    /// </summary>
    public void CloseAndDo(Action? onClosed)
    {
        if (ActiveView is null)
        {
            onClosed?.Invoke();
            return;
        }

        if (onClosed is not null)
        {
            _pendingAfterClose = onClosed;
        }

        Closed -= _afterClose;
        Closed += _afterClose;
        Close();
    }

    public bool CompareActiveContentType(string contentType) =>
        ActiveView is not null && string.Equals(ActiveView.ContentType, contentType, StringComparison.Ordinal);

    /// <summary>Records which content type each configured view's class stands for.</summary>
    protected override void Start()
    {
        foreach (var pair in Definitions)
        {
            if (pair.Value.IsAlive())
            {
                _contentTypesByClass[pair.Value.GetType()] = pair.Key;
            }
        }
    }

    protected virtual void ContentOpened()
    {
        var view = ActiveView;
        if (view is null)
        {
            _log.Error("ActiveView is NULL!");
            return;
        }

        view.Opened -= ContentOpened;
        Opened?.Invoke(view.ContentType);
        _log.Info("Content Opened: " + view.ContentType);
    }

    protected virtual void ContentClosed(bool isSuccess)
    {
        var view = ActiveView;
        if (view is null)
        {
            _log.Error("ActiveView is NULL!");
            return;
        }

        view.Closed -= ContentClosed;
        view.Opened -= ContentOpened;
        var contentType = view.ContentType;
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(contentType);
    }

    private void AfterClose(string contentType)
    {
        Closed -= _afterClose;
        CoroutineController.DoAfterFixedUpdate(_runPendingAction);
    }

    private void RunPendingAction()
    {
        var action = _pendingAfterClose;
        _pendingAfterClose = null;
        action?.Invoke();
    }
}
