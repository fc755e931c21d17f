/*
 * Owns the coin amount shown for a lost level, 0 until FailScreenPresenter sets it.
 */
using Core;

public class FailScreenModel : IFailScreenModel
{
    public FailScreenModel()
    {
        AddCoinslevelFaild = new IntProperty(0);
    }

    public IntProperty AddCoinslevelFaild { get; private set; }

    public IFailScreenModel Data => this;
}
