using Core;

public interface ILobbyScreenModel : IModel<ILobbyScreenModel>, IGeneralModel
{
}

public interface IGameplayScreenModel : IModel<IGameplayScreenModel>, IGeneralModel
{
    /// <summary>Share of the level's fighting platforms won so far, 0 to 1.</summary>
    FloatProperty PlatformsCleared { get; }

    /// <summary>Reserved for a soldiers feature; no property object yet.</summary>
    IntProperty? CountFreeSoldercCount { get; set; }

    /// <summary>Reserved for a soldiers feature; no property object yet.</summary>
    IntProperty? AmmontAtLeveAddNewSoldedr { get; set; }
}

public interface IWinScreenModel : IModel<IWinScreenModel>, IGeneralModel
{
    /// <summary>Coins shown as earned by the level just won; owned by the model, 0 until set.</summary>
    IntProperty AddCoinslevelComplit { get; }

    /// <summary>The level just won (a level played again from the map too); owned by the model, 0 until set.</summary>
    IntProperty CurentLevel { get; }

    /// <summary>Stars the level just won earned, 1 … 3; owned by the model, 0 until set.</summary>
    IntProperty StarsEarned { get; }
}

public interface IFailScreenModel : IModel<IFailScreenModel>
{
    /// <summary>Coins shown as earned by the level just lost; owned by the model, 0 until set.</summary>
    IntProperty AddCoinslevelFaild { get; }
}
