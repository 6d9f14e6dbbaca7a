using System.Text;

namespace Welkor.Core.JsonUtil;

/// <summary>A streaming JSON writer: values, keys, arrays and objects in the order they appear in the text.</summary>
public interface IJsonWriter
{
    void WriteNull();
    void Write(bool b);
    void Write(int i);
    void Write(long l);
    void Write(float f);
    void Write(double d);
    void Write(string? str);
    void WriteSerialized(string str);
    void WriteSerialized(StringBuilder sb, bool validate);
    void PutNull(string key);
    void Put(string key, bool b);
    void Put(string key, int i);
    void Put(string key, long l);
    void Put(string key, float f);
    void Put(string key, double d);
    void Put(string key, string? str);
    void PutSerialized(string key, string str);
    void ArrayBegin(int length);
    void ArrayEnd();
    void ObjectBegin(int length);
    void ObjectEnd();
    void ObjectKey(string str);
}
