// Vectors cross between host and scripts by value: the host makes and fills them through op_new and op_set.
(function (global) {
    var Engine = global.Engine || (global.Engine = {});

    function Vector2(x, y) {
        this.x = x || 0;
        this.y = y || 0;
    }
    Vector2.op_new = function (x, y) { return new Vector2(x, y); };
    Vector2.op_set = function (v, x, y) { v.x = x; v.y = y; };
    Vector2.prototype.toString = function () { return '(' + this.x + ', ' + this.y + ')'; };

    function Vector3(x, y, z) {
        this.x = x || 0;
        this.y = y || 0;
        this.z = z || 0;
    }
    Vector3.op_new = function (x, y, z) { return new Vector3(x, y, z); };
    Vector3.op_set = function (v, x, y, z) { v.x = x; v.y = y; v.z = z; };
    Vector3.prototype.toString = function () { return '(' + this.x + ', ' + this.y + ', ' + this.z + ')'; };

    Engine.Vector2 = Vector2;
    Engine.Vector3 = Vector3;
})(this);
