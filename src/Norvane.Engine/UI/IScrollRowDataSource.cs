using Norvane.Engine.Core;

namespace Norvane.Engine.UI;

/// <summary>Fills a row of a recycling scroll view with the data of its index.</summary>
public interface IScrollRowDataSource
{
    void ProvideData(Transform row, int index);
}
