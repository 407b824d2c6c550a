namespace Vesk;

/// <summary>What the workbook-to-image utility needs of a table store.</summary>
public interface IDataInfoManager
{
    void Clear();
    void WriteAllBinaryDataInfos(string filename);
    void ReadAllBinaryDataInfos(string filename);
}
