/*
 * Defines typed reads and writes by string key, plus key removal and an explicit Save.
 */
namespace Welkor.Core.Util;

/// <summary>A typed key-value store for small values.</summary>
public interface IPreferences
{
    int GetInt(string key);
    /// <summary>
    /// The caller chooses what a missing key yields here; the overload without a default leaves
    /// that to the implementation.
    /// </summary>
    int GetInt(string key, int defaultVal);
    long GetLong(string key);
    long GetLong(string key, long defaultVal);
    float GetFloat(string key);
    float GetFloat(string key, float defaultVal);
    string GetString(string key);
    string GetString(string key, string defaultVal);
    void SetInt(string key, int val);
    void SetLong(string key, long val);
    void SetFloat(string key, float val);
    void SetString(string key, string val);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
