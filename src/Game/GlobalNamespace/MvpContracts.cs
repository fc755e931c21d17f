using Core;

/// <summary>Anything that can be shown and hidden: a view, or a presenter speaking for its view.</summary>
public interface IView
{
    bool IsShowed { get; }

    void Show();

    void Hide();

    /// <summary>One-time set-up after construction.</summary>
    void Init();
}

/// <summary>A view that is driven by a presenter of type <typeparamref name="TPresenter"/>.</summary>
public interface IView<TPresenter> : IView
{
    TPresenter Presenter { get; }

    /// <summary>Keeps the presenter and subscribes the view to its model's values.</summary>
    void InitPresenter(TPresenter presenter);
}

/// <summary>A presenter answers the <see cref="IView"/> calls itself, by forwarding them to its view.</summary>
public interface IPresenter : IView
{
}

public interface IPresenter<TView> : IPresenter, IView
{
    TView View { get; }
}

public interface IPresenter<TModel, TView> : IPresenter, IView
{
    TModel Model { get; }

    TView View { get; }
}

public interface IModel
{
}

/// <summary>A model that hands itself out typed as its own interface.</summary>
public interface IModel<T> : IModel
{
    T Data { get; }
}

/// <summary>The two values most screens show: the coin amount and the current level.</summary>
public interface IGeneralModel : IModel
{
    IntProperty MoneyValue { get; set; }

    IntProperty levelProgressValue { get; set; }
}
